using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The list of driving keys on the settings panel: press a key's button, then the new key. Escape
/// cancels, Delete or Backspace empties the slot, a key the menus keep for themselves is refused. Keys
/// given to two actions, or one the levels use for a button of their own, are marked, and the note
/// says which.
/// </summary>
public class KeyBindingPanel : Behaviour
{
    /// <summary>The key shown in each slot, entry action × 2 + slot.</summary>
    public Text[] slotLabel = [];
    /// <summary>The conflict mark of each slot, same order.</summary>
    public SceneObject[] slotConflict = [];
    /// <summary>Shows the conflicts, or what to press while a slot waits for its key.</summary>
    public Text note = null!;

    public const string Hint = "Click a key to change it, then press the new key.";

    int _waiting = -1;
    long _waitingSince;
    string? _refused;

    public bool IsCapturing => _waiting >= 0;
    /// <summary>The frame in which a key was taken or Escape cancelled; that key press belongs to this panel.</summary>
    public long LastCaptureFrame { get; private set; } = -1;

    static (DriveAction action, int slot) Split(int index) => ((DriveAction)(index / KeyBindings.Slots), index % KeyBindings.Slots);

    /// <summary>The slot action × 2 + slot waits for its new key.</summary>
    public void Capture(int slot)
    {
        if (slot < 0 || slot >= KeyBindings.Actions.Count * KeyBindings.Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        _waiting = slot;
        _waitingSince = Clock.FrameCount;
        _refused = null;
    }

    public void ResetKeys()
    {
        _waiting = -1;
        _refused = null;
        KeyBindings.ResetToDefaults();
    }

    public override void OnFrame()
    {
        // Out of sight (another page, the panel closed) a slot stops waiting and nothing needs showing.
        if (!note.sceneObject.IsShown)
        {
            _waiting = -1;
            return;
        }
        // The press that started the wait (Enter on a focused button) is not the new key.
        if (_waiting >= 0 && Clock.FrameCount > _waitingSince) TakeKey();
        Show();
    }

    void TakeKey()
    {
        var (action, slot) = Split(_waiting);
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None || !Input.WasPressed(k)) continue;
            LastCaptureFrame = Clock.FrameCount;
            if (k == Key.Escape) { _waiting = -1; return; }
            if (k is Key.Delete or Key.Backspace) { KeyBindings.Clear(action, slot); _waiting = -1; return; }
            if (KeyBindings.Set(action, slot, k)) { _waiting = -1; _refused = null; }
            else _refused = $"{KeyBindings.KeyName(k)} is kept for the menus and the window; choose another key.";
            return;
        }
    }

    void Show()
    {
        string? conflict = null;
        for (int i = 0; i < slotLabel.Length; i++)
        {
            var (action, slot) = Split(i);
            var key = KeyBindings.Get(action, slot);
            slotLabel[i].text = i == _waiting ? "press a key…" : KeyBindings.KeyName(key);
            var others = KeyBindings.ConflictsOf(action, slot);
            bool level = KeyBindings.LevelKeys.TryGetValue(key, out var use);
            bool clash = others.Count > 0 || level;
            if (i < slotConflict.Length && slotConflict[i].active != clash) slotConflict[i].active = clash;
            if (others.Count > 0 && conflict == null)
                conflict = $"{KeyBindings.KeyName(key)} is set for both {KeyBindings.Label(action)} and {KeyBindings.Label(others[0])}.";
            else if (level && conflict == null)
                conflict = $"{KeyBindings.KeyName(key)} is also the key for {use} in the levels.";
        }
        if (_waiting >= 0)
        {
            var (action, _) = Split(_waiting);
            note.text = _refused ?? $"Press the new key for {KeyBindings.Label(action)}. Esc cancels, Delete clears.";
        }
        else note.text = conflict ?? Hint;
    }
}
