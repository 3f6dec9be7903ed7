using Nexo;
using Nexo.Input;

namespace DQ.MZ.Game;

/// <summary>The play screen's background: a tap that no plate or control took cancels the selection.</summary>
public sealed class SelectCanceler : VantaBehavior, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => GameScene.Current?.DisableSelect();
}
