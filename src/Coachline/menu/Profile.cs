using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The player's profile: a name, a gender mark and a picture, chosen in the profile editor and shown
/// in the menu. The name is typed into the editor's name box and taken from there when the profile is
/// saved. The profile has no effect on play.
/// </summary>
public class Profile : Behaviour
{
    /// <summary>The name shown in the menu.</summary>
    public Text Menunameholder = null!;
    /// <summary>The menu panel the editor covers.</summary>
    public SceneObject mainpnl = null!;
    /// <summary>The picture shown in the menu.</summary>
    public Image MenuProfileImage = null!;
    /// <summary>The name that <see cref="save"/> stores; taken from <see cref="NameBox"/> when there is one.</summary>
    public string PlayerName = "";
    public int GenderStatus;
    public int ProfileIndex;
    /// <summary>The marks of gender 1 (entry 0) and gender 2 (entry 1).</summary>
    public SceneObject[] CheckMarkGender = [];
    public Texture[] Picture = [];
    /// <summary>The editor's name box.</summary>
    public TextEntry? NameBox;

    /// <summary>Longest name the box takes.</summary>
    public const int NameLength = 16;

    public override void OnStarted()
    {
        string stored = Prefs.ReadString("PlayerName");
        // The box starts with the saved name, so saving a new picture keeps the name.
        if (NameBox != null)
        {
            NameBox.maxLength = NameLength;
            NameBox.text = stored;
            if (NameBox.label != null) NameBox.label.text = stored;
        }
        Menunameholder.text = stored;
        int gender = Prefs.ReadInt("Gender");
        if (gender == 1)
        {
            CheckMarkGender[0].Show();
            CheckMarkGender[1].Hide();
        }
        else if (gender == 2)
        {
            CheckMarkGender[0].Hide();
            CheckMarkGender[1].Show();
        }
        if (Prefs.ReadInt("Setit") == 1)
            MenuProfileImage.picture = Picture[Prefs.ReadInt("Profile")];
    }

    /// <summary>Opens the editor.</summary>
    public void SelectProfile() => mainpnl.Hide();

    /// <summary>A picture button.</summary>
    public void SelectProfile(int pro) => ProfileIndex = pro;

    public void Gender(int G) => GenderStatus = G;

    public void save()
    {
        if (NameBox != null) PlayerName = CleanName(NameBox.text);
        Prefs.WriteString("PlayerName", PlayerName);
        Prefs.WriteInt("Gender", GenderStatus);
        Prefs.WriteInt("Profile", ProfileIndex);
        Prefs.WriteInt("Setit", 1);
        MenuProfileImage.picture = Picture[Prefs.ReadInt("Profile")];
        Menunameholder.text = Prefs.ReadString("PlayerName");
        mainpnl.Show();
    }

    public void EditProfile() { }

    /// <summary>A name as it is stored: no control characters, no spaces at either end, at most <see cref="NameLength"/> characters.</summary>
    public static string CleanName(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var kept = new string(typed.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (kept.Length > NameLength)
        {
            int cut = char.IsHighSurrogate(kept[NameLength - 1]) ? NameLength - 1 : NameLength;
            kept = kept[..cut].TrimEnd();
        }
        return kept;
    }
}
