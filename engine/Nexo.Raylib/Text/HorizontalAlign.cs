/*
 * Horizontal placement choices; Left is zero and therefore the default value.
 */
namespace Nexo.Raylib.Text;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
