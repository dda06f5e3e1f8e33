/*
 * Horizontal placement of text; a field left unset reads as Left.
 */
namespace Sugarworks.Platform;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
