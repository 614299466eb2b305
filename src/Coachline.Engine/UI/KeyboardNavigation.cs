using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The UI by keyboard: Tab and Shift+Tab step the focus through the controls in reading order, the
/// arrows move it to the nearest control that way (a focused slider takes Left and Right), Enter
/// presses the focused control, and a button's <see cref="KeyCap"/> keys press it. Only controls a
/// click at their centre would reach take part, so a panel over the screen keeps the keys to itself.
/// It also keeps track of whether the keyboard is in use, for the key caps.
/// </summary>
sealed class KeyboardNavigation
{
    public const double FlashSeconds = 0.15;

    readonly UISystem _ui;
    readonly List<UiControl> _candidates = new();
    readonly List<KeyCap> _caps = new();
    UiControl? _flash;
    double _flashUntil;

    public KeyboardNavigation(UISystem ui) { _ui = ui; }

    public UiControl? Focus { get; private set; }
    public bool KeyboardInUse { get; private set; } = true;

    public bool Flashing(UiControl c, double now) => _flash == c && now < _flashUntil;

    public void Clear() { Focus = null; _flash = null; }

    public void Process(InputState input, double now)
    {
        bool pointerPress = false;
        var edges = input.PointerEdges;
        for (int i = 0; i < edges.Count; i++) pointerPress |= edges[i].down;
        if (pointerPress) { KeyboardInUse = false; Focus = null; }
        else if (input.KeysPressed.Count > 0) KeyboardInUse = true;
        else if (input.AnyPadButtonPressed) KeyboardInUse = false;

        if (Focus != null && !Reachable(Focus)) Focus = null;
        // While text is typed, or something outside the UI covers it, keys are not the controls'.
        if (input.KeysPressed.Count == 0 || _ui.Focused != null || input.screenCovered) return;

        Collect();
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.WasPressed(Key.Tab)) Step(shift ? -1 : 1);
        else if (!ArrowsDrive())
        {
            if (Focus is Slider s && (input.WasPressed(Key.Left) || input.WasPressed(Key.Right)))
                Nudge(s, input.WasPressed(Key.Right) ? 1 : -1);
            else if (input.WasPressed(Key.Up)) Move(new Vector2(0, -1));
            else if (input.WasPressed(Key.Down)) Move(new Vector2(0, 1));
            else if (input.WasPressed(Key.Left)) Move(new Vector2(-1, 0));
            else if (input.WasPressed(Key.Right)) Move(new Vector2(1, 0));
        }

        bool enterTaken = false;
        if (Focus != null && input.WasPressed(Key.Enter))
        {
            Activate(Focus, now);
            enterTaken = true;
        }
        // Keys of the buttons on screen; each button once, whichever of its keys went down.
        foreach (var cap in _caps)
        {
            if (cap.sceneObject.Get<Button>() is not { } b || !_candidates.Contains(b)) continue;
            foreach (var k in cap.keys)
            {
                if (k == Key.Enter && enterTaken) continue;
                if (!input.WasPressed(k)) continue;
                Activate(b, now);
                break;
            }
        }
    }

    void Activate(UiControl c, double now)
    {
        _flash = c;
        _flashUntil = now + FlashSeconds;
        switch (c)
        {
            case Button b when b.interactable && b.IsEnabledAndShown:
                b.onPress.Fire(b, "onPress");
                if (b.focusAfterKeyPress != null) Focus = b.focusAfterKeyPress;
                break;
            case TextEntry f when f.interactable:
                _ui.BeginEdit(f);
                break;
        }
    }

    static void Nudge(Slider s, int dir)
    {
        float step = s.wholeSteps ? 1 : (s.maxValue - s.minValue) / 10f;
        s.value += dir * step;
    }

    // ---- which controls take part ----------------------------------------------------------------

    void Collect()
    {
        _candidates.Clear();
        _caps.Clear();
        foreach (var c in _ui.Canvases)
            if (c.sceneObject.IsShown) Walk(c.transform);
    }

    void Walk(Transform t)
    {
        var go = t.sceneObject;
        if (!go.IsShown) return;
        foreach (var comp in go.components)
        {
            if (comp is UiControl { enabled: true, interactable: true } ctl && Reachable(ctl)) _candidates.Add(ctl);
            else if (comp is KeyCap { enabled: true } cap && cap.keys.Length > 0) _caps.Add(cap);
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }

    bool Reachable(UiControl c) =>
        c.enabled && c.interactable && c.sceneObject.IsShown && c.sceneObject.Get<UiRect>() is { } r && _ui.HitTest(_ui.ScreenRect(r).center) == c;

    bool ArrowsDrive()
    {
        foreach (var c in _ui.Canvases)
            if (c.arrowKeysDrive && c.sceneObject.IsShown) return true;
        return false;
    }

    Rect RectOf(UiControl c) => _ui.ScreenRect(c.sceneObject.Get<UiRect>()!);

    /// <summary>Reading order: rows from the top (controls whose middles are within half a height share a row), left to right.</summary>
    List<UiControl> ReadingOrder()
    {
        var byY = _candidates.Select(c => (c, r: RectOf(c))).OrderBy(p => p.r.center.Y).ToList();
        var ordered = new List<UiControl>(byY.Count);
        int i = 0;
        while (i < byY.Count)
        {
            var first = byY[i].r;
            int j = i;
            while (j < byY.Count && byY[j].r.center.Y - first.center.Y <= MathF.Min(first.height, byY[j].r.height) / 2) j++;
            ordered.AddRange(byY.Skip(i).Take(j - i).OrderBy(p => p.r.center.X).Select(p => p.c));
            i = j;
        }
        return ordered;
    }

    void Step(int dir)
    {
        var order = ReadingOrder();
        if (order.Count == 0) return;
        int at = Focus != null ? order.IndexOf(Focus) : -1;
        Focus = at < 0 ? (dir > 0 ? order[0] : order[^1]) : order[(at + dir + order.Count) % order.Count];
    }

    void Move(Vector2 dir)
    {
        if (_candidates.Count == 0) return;
        if (Focus == null) { Step(dir.X + dir.Y > 0 ? 1 : -1); return; }
        var from = RectOf(Focus).center;
        UiControl? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focus) continue;
            var v = RectOf(c).center - from;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focus = best;
    }
}
