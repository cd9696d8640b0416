namespace Fletch.Engine.UI;

public enum ImageShape { Rect, RoundedRect, Circle, Coin }
