using System.Collections;
using DQ.MZ.Common;
using Nexo;
using Nexo.Routines;
using Nexo.UI;

namespace DQ.MZ.Game;

/// <summary>
/// The overlay of the two first stages: a mask that dims everything but the place to act on, and
/// a hand that slides from the pallet to a board cell or taps a point. It holds the step number the
/// play scene's rules read.
/// </summary>
/// <remarks>
/// Positions are in the overlay node's own space (y up, origin at its centre). The play scene
/// hands in where the pallet's middle slot, cells (1, 0) and (1, 1) and the launch button are on
/// screen once the board is built, so the hand and the holes sit over the real things.
/// Every mask is a node of four dark bars round its hole.
/// </remarks>
public sealed class Tutorial : VantaBehavior
{
    internal Node[] _maskObjects = [];
    internal Node? _gestureT;
    internal Vec2 _beginPlatePos;
    internal Vec2 _endPlatePos1;
    internal Vec2 _endPlatePos2;
    internal Vec2 _launchBtnPos;
    internal Vec2 _rotPlatePos;
    internal Vec2 _pointDir = new(0.35f, -1f);
    internal float _pointLength = 40f;
    internal float _moveDuration = 1.2f;
    internal float _pointDuration = 0.9f;
    [NonCopied] private int _gestureMode = -1;
    [NonCopied] private Vec2 _mBegin;
    [NonCopied] private Vec2 _mEnd;
    [NonCopied] private Vec2 _pPos;
    [NonCopied] private float _duration;
    [NonCopied] private bool _isMoveWait;
    [NonCopied] private int _progress = -1;
    [NonCopied] private readonly UiRect[] _holes = new UiRect[4];

    public int Progress => _progress;

    public int GestureMode => _gestureMode;

    public bool IsMoveWait => _isMoveWait;

    /// <summary>Where the hand is now, in the overlay's space.</summary>
    public Vec2 GesturePosition => _gestureT?.Rect?.AnchoredPosition ?? Vec2.Zero;

    /// <summary>Index of the mask shown, or -1.</summary>
    public int ShownMask
    {
        get
        {
            for (int i = 0; i < _maskObjects.Length; i++)
            {
                if (_maskObjects[i].Exists() && _maskObjects[i].Active) return i;
            }
            return -1;
        }
    }

    /// <summary>
    /// Takes the screen positions (window pixels, y down) and sizes of the things the steps point at,
    /// and lays the holes of the masks round them.
    /// </summary>
    public void SetAnchors(UiRect slot, UiRect cell10, UiRect cell11, UiRect launch)
    {
        RectTransform? rect = Node.Rect;
        if (rect == null) return;
        UiRect s = ToLocal(rect, slot), a = ToLocal(rect, cell10), b = ToLocal(rect, cell11), l = ToLocal(rect, launch);
        _beginPlatePos = s.Center;
        _endPlatePos1 = a.Center;
        _endPlatePos2 = b.Center;
        _rotPlatePos = b.Center;
        _launchBtnPos = l.Center;
        _holes[0] = Union(s, a);
        _holes[1] = Union(s, b);
        _holes[2] = b;
        _holes[3] = l;
        for (int i = 0; i < _maskObjects.Length && i < _holes.Length; i++) LayMask(rect, _maskObjects[i], _holes[i]);
    }

    public void ControlTutorial(int progress)
    {
        if (PXScene.GM.CurrentLevelIdx_____notReplaced != 0) return;
        _progress = progress;
        switch (PXScene.GM.CurrentStageIdx_____notReplaced, progress)
        {
            case (0, 0):
            case (1, 0):
                ShowMask(0);
                MoveGesture(_beginPlatePos, _endPlatePos1);
                break;
            case (0, 1):
            case (1, 3):
                ShowMask(3);
                PointGesture(_launchBtnPos);
                break;
            case (1, 1):
                ShowMask(1);
                MoveGesture(_beginPlatePos, _endPlatePos2);
                break;
            case (1, 2):
                ShowMask(2);
                PointGesture(_rotPlatePos);
                break;
            case (0, _):
            case (1, _):
                HideMask();
                HideGesture();
                break;
        }
    }

    public void ShowMask(int maskObjIdx)
    {
        HideMask();
        if (maskObjIdx >= 0 && maskObjIdx < _maskObjects.Length && _maskObjects[maskObjIdx].Exists()) _maskObjects[maskObjIdx].Active = true;
    }

    public void HideMask()
    {
        foreach (Node mask in _maskObjects)
        {
            if (mask.Exists()) mask.Active = false;
        }
    }

    public void MoveGesture(Vec2 begin, Vec2 end)
    {
        if (_gestureT.Exists()) _gestureT.Active = true;
        _mBegin = begin;
        _mEnd = end;
        _gestureMode = 0;
        _duration = 0f;
        _isMoveWait = false;
        Place(begin);
    }

    public void PointGesture(Vec2 pos)
    {
        if (_gestureT.Exists()) _gestureT.Active = true;
        _pPos = pos;
        _gestureMode = 1;
        _duration = 0f;
        _isMoveWait = false;
        Place(pos);
    }

    public void HideGesture()
    {
        if (_gestureT.Exists()) _gestureT.Active = false;
        _gestureMode = -1;
        _isMoveWait = false;
    }

    public IEnumerator MoveWait()
    {
        _isMoveWait = true;
        yield return Wait.RealSeconds(0.5f);
        if (!_isMoveWait) yield break;
        _duration = 0f;
        _isMoveWait = false;
    }

    protected override void OnTick()
    {
        float dt = Clock.Delta;
        if (_gestureMode == 0)
        {
            _duration = MathF.Min(_duration + dt, _moveDuration);
            float t = _moveDuration > 0f ? _duration / _moveDuration : 1f;
            Place(Vec2.Lerp(_mBegin, _mEnd, t));
            if (t >= 1f && !_isMoveWait) StartRoutine(MoveWait());
        }
        else if (_gestureMode == 1 && _pointDuration > 0f)
        {
            _duration = (_duration + dt) % _pointDuration;
            float s = MathF.Sin(_duration / _pointDuration * MathF.PI);
            Place(_pPos + _pointLength * Vec2.Lerp(Vec2.Zero, _pointDir, s));
        }
    }

    private void Place(Vec2 local)
    {
        if (_gestureT?.Rect != null) _gestureT.Rect.AnchoredPosition = local;
    }

    private static UiRect ToLocal(RectTransform rect, UiRect screen)
    {
        rect.ScreenToLocal(screen.Min, out Vec2 a);
        rect.ScreenToLocal(screen.Max, out Vec2 b);
        return UiRect.FromMinMax(Vec2.Min(a, b), Vec2.Max(a, b));
    }

    private static UiRect Union(UiRect a, UiRect b) => UiRect.FromMinMax(Vec2.Min(a.Min, b.Min), Vec2.Max(a.Max, b.Max));

    // Four bars round the hole, reaching far past the overlay's edges so every window shape is covered.
    private static void LayMask(RectTransform overlay, Node mask, UiRect hole)
    {
        if (!mask.Exists()) return;
        const float far = 4000f;
        const float pad = 12f;
        UiRect h = UiRect.FromMinMax(hole.Min - new Vec2(pad, pad), hole.Max + new Vec2(pad, pad));
        Bar(mask, 0, UiRect.FromMinMax(new Vec2(-far, h.YMax), new Vec2(far, far)));
        Bar(mask, 1, UiRect.FromMinMax(new Vec2(-far, -far), new Vec2(far, h.Y)));
        Bar(mask, 2, UiRect.FromMinMax(new Vec2(-far, h.Y), new Vec2(h.X, h.YMax)));
        Bar(mask, 3, UiRect.FromMinMax(new Vec2(h.XMax, h.Y), new Vec2(far, h.YMax)));
    }

    private static void Bar(Node mask, int index, UiRect r)
    {
        if (index >= mask.Children.Count) return;
        RectTransform? bar = mask.Children[index].Rect;
        if (bar == null) return;
        bar.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        bar.Pivot = new Vec2(0.5f, 0.5f);
        bar.SizeDelta = r.Size;
        bar.AnchoredPosition = r.Center;
    }
}
