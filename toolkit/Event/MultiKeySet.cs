using Nexo.Events;
using Nexo.Input;

namespace DQ_Tool.Event;

/// <summary>
/// A key combination and its three events. A value record: <see cref="MultiKeyPush"/> keeps them
/// in an array and updates <see cref="KeyDownFlag"/> in place.
/// </summary>
[Serializable]
public struct MultiKeySet
{
    /// <summary>The keys that must all be held; an empty set never fires.</summary>
    public Key[] KeySet;

    /// <summary>Raised in the frame the whole set becomes held.</summary>
    public NexoEvent OnKeySetDown;

    /// <summary>Raised every later frame while the whole set stays held.</summary>
    public NexoEvent OnKeySetStay;

    /// <summary>Raised in the frame one of its keys is let go.</summary>
    public NexoEvent OnKeySetUp;

    /// <summary>Run-time: the whole set is held.</summary>
    public bool KeyDownFlag;

    public MultiKeySet(params Key[] keySet)
    {
        KeySet = keySet;
        OnKeySetDown = new NexoEvent();
        OnKeySetStay = new NexoEvent();
        OnKeySetUp = new NexoEvent();
        KeyDownFlag = false;
    }

    public override readonly string ToString() => KeySet == null || KeySet.Length == 0 ? "(no keys)" : string.Join("+", KeySet);
}
