/*
 * Drives the profile editor with button presses and simulated typing, then compares the preference
 * store, the main panel and what a second start makes of the same store. Choices in the editor
 * stay pending until Save writes PlayerName, Gender, Profile and Setit, while Close drops them.
 * The name and picture on the main panel follow a save at once, but the gender mark is only
 * brought up to date by the next start. The rules for cleaning a name are also checked directly
 * through Profile.CleanName.
 */
using Coachline.Engine;
using Coachline.Scenes.Menu;
using Xunit;

namespace Coachline.Tests.Menu;

/// <summary>The profile: the editor's choices, typing the name, saving, and what the menu shows.</summary>
public class ProfileTests
{
    /// <summary>
    /// Queues the characters and runs one frame to deliver them. Callers press the name box first,
    /// so that it is the box that takes the typing.
    /// </summary>
    static void Type(MenuHost m, string text)
    {
        m.H.Input.TypedText.AddRange(text);
        m.H.Step();
    }

    static void OpenEditor(MenuHost m)
    {
        m.Press("Main/Profile");
        Assert.True(m.Shown("Canvas/ProfileEditor"));
        Assert.False(m.Shown("Canvas/Main"));
    }

    [Fact]
    public void Before_the_first_save_the_menu_shows_no_name_the_scenes_picture_and_no_mark()
    {
        var m = MenuHost.Open();
        Assert.Equal("", m.Text("Profile/Name"));
        Assert.Same(ProfilePictures.Get(0), m.H.Get<Image>("Profile/Picture").picture);
        Assert.False(m.Shown("Profile/Gender1"));
        Assert.False(m.Shown("Profile/Gender2"));
    }

    [Fact]
    public void A_typed_name_is_saved_with_the_chosen_picture_and_the_gender_mark_follows_at_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        var m = MenuHost.Open(new TestHost(prefs));
        OpenEditor(m);
        m.Press("ProfileEditor/NameBox");
        Type(m, "Ada");
        m.Press("ProfileEditor/Picture4");
        m.Press("ProfileEditor/Gender2");
        Assert.True(m.Shown("Picture4/Chosen"));
        Assert.True(m.Shown("Gender2/Chosen"));
        m.Press("ProfileEditor/Save");

        Assert.Equal("Ada", prefs.ReadString("PlayerName"));
        Assert.Equal(2, prefs.ReadInt("Gender"));
        // The picture buttons count from 1 and the stored index from 0, so Picture4 is saved as 3.
        // Gender keeps the button's own number.
        Assert.Equal(3, prefs.ReadInt("Profile"));
        Assert.Equal(1, prefs.ReadInt("Setit"));
        Assert.False(m.Shown("Canvas/ProfileEditor"));
        Assert.True(m.Shown("Canvas/Main"));
        Assert.Equal("Ada", m.Text("Profile/Name"));
        Assert.Same(ProfilePictures.Get(3), m.H.Get<Image>("Profile/Picture").picture);
        // Gender 2 is already stored here, yet its mark is still hidden until the menu starts
        // again.
        Assert.False(m.Shown("Profile/Gender2"));

        var next = MenuHost.Open(new TestHost(prefs));
        Assert.True(next.Shown("Profile/Gender2"));
        Assert.False(next.Shown("Profile/Gender1"));
        Assert.Same(ProfilePictures.Get(3), next.H.Get<Image>("Profile/Picture").picture);
        Assert.Equal("Ada", next.Text("Profile/Name"));
    }

    [Fact]
    public void Saving_without_choices_stores_gender_0_and_picture_0_but_keeps_the_name()
    {
        var prefs = new MemoryPreferenceStore();
        // A complete older profile is stored first, so the zeros found after saving must have
        // replaced the 1 and the 5.
        prefs.WriteString("PlayerName", "Bo");
        prefs.WriteInt("Gender", 1);
        prefs.WriteInt("Profile", 5);
        prefs.WriteInt("Setit", 1);
        var m = MenuHost.Open(new TestHost(prefs));
        Assert.True(m.Shown("Profile/Gender1"));
        OpenEditor(m);
        m.Press("ProfileEditor/Save");
        Assert.Equal(0, prefs.ReadInt("Gender"));
        Assert.Equal(0, prefs.ReadInt("Profile"));
        Assert.Equal("Bo", prefs.ReadString("PlayerName"));

        // At the next start neither mark is changed from the scene's, and picture 0 is shown.
        var next = MenuHost.Open(new TestHost(prefs));
        // Gender 0 stands for no choice and matches neither mark, as the marks belong to 1 and 2.
        Assert.False(next.Shown("Profile/Gender1"));
        Assert.False(next.Shown("Profile/Gender2"));
        Assert.Same(ProfilePictures.Get(0), next.H.Get<Image>("Profile/Picture").picture);
    }

    [Fact]
    public void The_name_box_takes_typing_and_backspace_refuses_control_characters_and_stops_at_16()
    {
        var m = MenuHost.Open();
        OpenEditor(m);
        m.Press("ProfileEditor/NameBox");
        // The bell and the line break are refused, leaving "Jox", and Backspace makes it "Jo". Of
        // the next text only "anna Marie-Lou" fits, since "Joanna Marie-Lou" is exactly 16
        // characters long.
        Type(m, "Jo\u0007\nx");
        m.H.Input.SetKey(Key.Backspace, true);
        m.H.Step();
        // Releasing the key after one frame keeps the Backspace to a single deletion before the
        // typing goes on.
        m.H.Input.SetKey(Key.Backspace, false);
        Type(m, "anna Marie-Louise Smith");
        var box = m.H.Get<TextEntry>("ProfileEditor/NameBox");
        Assert.Equal("Joanna Marie-Lou", box.text);
        Assert.Equal(Profile.NameLength, box.text.Length);
        m.Press("ProfileEditor/Save");
        Assert.Equal("Joanna Marie-Lou", m.H.Prefs.ReadString("PlayerName"));
    }

    /// <summary>
    /// In the last case 15 letters are followed by a symbol that takes two chars, 17 in all. A
    /// plain cut at 16 would keep half of the symbol, so it is dropped whole and 15 chars remain.
    /// </summary>
    [Theory]
    [InlineData("  Sam  ", "Sam")]
    [InlineData("\tTab\u0000bed", "Tabbed")]
    [InlineData("", "")]
    [InlineData("ABCDEFGHIJKLMNO\U0001F68C", "ABCDEFGHIJKLMNO")]
    public void A_name_is_stored_trimmed_without_control_characters_and_never_split_inside_a_character(string typed, string stored)
    {
        Assert.Equal(stored, Profile.CleanName(typed));
    }

    [Fact]
    public void Close_leaves_the_profile_as_it_was()
    {
        var m = MenuHost.Open();
        OpenEditor(m);
        // Makes a choice first, so that Close has something to throw away.
        m.Press("ProfileEditor/Picture2");
        m.Press("ProfileEditor/Close");
        Assert.True(m.Shown("Canvas/Main"));
        Assert.Equal(0, m.H.Prefs.ReadInt("Setit"));
        Assert.Equal(0, m.H.Prefs.ReadInt("Profile"));
    }
}
