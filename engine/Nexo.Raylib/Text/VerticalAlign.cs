/*
 * Names three vertical placements, top, middle and bottom, with Top as default.
 */
namespace Nexo.Raylib.Text;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
