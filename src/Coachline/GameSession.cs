using Coachline.Engine;
using Coachline.Scenes;

namespace Coachline;

/// <summary>
/// One run of the game: the engine runtime with the game's build list, the preference store and the
/// platform services. The window and the tests both start the game through this.
/// </summary>
public sealed class GameSession
{
    public Runtime Runtime { get; }
    public IPreferenceStore Prefs { get; }
    public SceneRegistry BuildList { get; }

    public GameSession(IPreferenceStore prefs)
    {
        SharedState.ResetAll();
        Prefs = prefs;
        Coachline.Prefs.Store = prefs;
        BuildList = new SceneRegistry();
        SceneCatalog.Register(BuildList);
        Runtime = new Runtime(BuildList);
        Runtime.MakeCurrent();
        Runtime.EndOfFrame += EndOfFrame;
    }

    void EndOfFrame()
    {
        AdService.Instance.Tick();
        if (Prefs.IsDirty) Prefs.Flush();
    }

    public void Load(int buildIndex) => Runtime.Scenes.LoadImmediately(buildIndex);
    public void Load(string name) => Runtime.Scenes.LoadImmediately(name);
    public void Frame(double realDelta) => Runtime.Frame(realDelta);
}
