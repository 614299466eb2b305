using Coachline.Engine;

namespace Coachline.Tests.Effects;

/// <summary>A scene of one object carrying what a test puts on it, loaded without running a frame yet.</summary>
static class Fixture
{
    public static TestHost One(Action<SceneObject> build, string name = "Thing")
    {
        var h = new TestHost();
        h.Session.BuildList.AddExtra("fixture", _ => build(new SceneObject(name)));
        h.Session.Load("fixture");
        return h;
    }

    public static T Component<T>(TestHost h, string name = "Thing") where T : Component => h.Get<T>("/" + name);
}
