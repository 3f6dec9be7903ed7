namespace Nexo.Input;

/// <summary>This node became the event system's selected node (a press landed on it, or code selected it).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
