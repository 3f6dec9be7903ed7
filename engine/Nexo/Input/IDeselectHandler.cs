namespace Nexo.Input;

/// <summary>This node stopped being the selected node (a press elsewhere, or code chose another).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
