using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Input;

namespace DQ_Tool.Event;

/// <summary>
/// Reports key combinations: every frame each set whose keys are all held fires Down once, then
/// Stay every frame it stays held, and Up once when one of its keys is let go.
/// </summary>
/// <remarks>
/// Switching the component off lets go of every held set (its Up fires), so listeners always see
/// a Down paired with an Up.
/// </remarks>
public class MultiKeyPush : VantaBehavior
{
    public MultiKeySet[]? m_KeySets;

    [NonCopied] private bool _checkedSets;

    protected override void OnTick()
    {
        base.OnTick();
        MultiKeySet[]? sets = m_KeySets;
        if (sets == null) return;
        if (!_checkedSets) ReportEmptySets(sets);
        EventSystem events = World.Events;
        for (int i = 0; i < sets.Length; i++)
        {
            // By index: the sets are values, and a copy's flag would be lost at the end of the loop.
            ref MultiKeySet set = ref sets[i];
            if (set.KeySet == null || set.KeySet.Length == 0) continue;
            if (AllHeld(events, set.KeySet))
            {
                if (set.KeyDownFlag)
                {
                    EventUtility.SafeInvokeNexoEvent(set.OnKeySetStay);
                }
                else
                {
                    set.KeyDownFlag = true;
                    EventUtility.SafeInvokeNexoEvent(set.OnKeySetDown);
                }
            }
            else if (set.KeyDownFlag)
            {
                set.KeyDownFlag = false;
                EventUtility.SafeInvokeNexoEvent(set.OnKeySetUp);
            }
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        MultiKeySet[]? sets = m_KeySets;
        if (sets == null) return;
        for (int i = 0; i < sets.Length; i++)
        {
            ref MultiKeySet set = ref sets[i];
            if (!set.KeyDownFlag) continue;
            set.KeyDownFlag = false;
            EventUtility.SafeInvokeNexoEvent(set.OnKeySetUp);
        }
    }

    private static bool AllHeld(EventSystem events, Key[] keys)
    {
        foreach (Key key in keys)
        {
            if (!events.IsKeyHeld(key)) return false;
        }
        return true;
    }

    private void ReportEmptySets(MultiKeySet[] sets)
    {
        _checkedSets = true;
        for (int i = 0; i < sets.Length; i++)
        {
            if (sets[i].KeySet == null || sets[i].KeySet.Length == 0)
                Log.Warning("MultiKeyPush on '" + Node.Name + "': key set " + i + " has no keys and is skipped.");
        }
    }
}
