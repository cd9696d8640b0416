/*
 * Names the alignments of UIText, which starts at Center.
 */
namespace Fletch.Engine.UI;

public enum TextAlign { Left, Center, Right }
