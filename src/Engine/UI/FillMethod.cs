/*
 * Names how UIImage fills partially; None is its default.
 */
namespace Fletch.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial }
