using Coachline.Engine;

namespace Coachline.Tests.Menu;

/// <summary>The real main menu in a test host, with the paths a player presses.</summary>
sealed class MenuHost
{
    public TestHost H { get; }
    MenuHost(TestHost h) { H = h; }

    /// <summary>Loads the menu and, unless told not to, waits until its opening has played and its buttons stand still.</summary>
    public static MenuHost Open(TestHost? host = null, bool settle = true)
    {
        var h = host ?? new TestHost();
        h.Load(Scenes.SceneCatalog.MainMenu);
        if (settle) h.Seconds(MainMenu.StartScene1Delay + 0.2);
        return new MenuHost(h);
    }

    /// <summary>The menu that is already loaded in <paramref name="h"/>.</summary>
    public static MenuHost Attach(TestHost h) => new(h);

    public MainMenu Menu => H.Get<MainMenu>("/MainMenu");
    public VehicleSelection Upgrades => H.Get<VehicleSelection>("Scripts/VehicleSelection");
    public Profile Profile => H.Get<Profile>("/Scripts");
    public AudioSystem Audio => H.Get<AudioSystem>("/Scripts");
    public Animator Camera => H.Get<Animator>("/StartCamera");
    public AudioSource Click => H.Get<AudioSource>("MainMenu/ButtonSound");
    public int Coins { get => H.Prefs.ReadInt("coins"); set => H.Prefs.WriteInt("coins", value); }
    public bool Shown(string path) => H.Find(path).IsShown;
    public string Text(string path) => H.Get<Text>(path).text;

    public void Press(string path) => H.Press(path);

    /// <summary>Main panel → garage, then past the camera move.</summary>
    public void OpenGarage()
    {
        Press("Main/Garage");
        H.Seconds(0.2);
    }

    /// <summary>Steps the garage's right arrow until bus <paramref name="bus"/> is shown.</summary>
    public void ShowBus(int bus)
    {
        for (int i = 0; i < 5 && MainMenu.carNumber != bus; i++) Press("Store/Right");
    }

    public void TapKey(Key k)
    {
        H.Input.SetKey(k, true);
        H.Step();
        H.Input.SetKey(k, false);
        H.Step();
    }
}
