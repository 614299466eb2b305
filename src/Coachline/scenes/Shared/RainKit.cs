using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// A rain object: <see cref="rainSpeed"/> on a root that starts switched off, its four stages (drizzle
/// to downpour) each with the streaks the renderer draws and the sound of that much rain, and the
/// weather look that comes with it.
/// </summary>
public static class RainKit
{
    public static readonly float[] Intensities = [0.2f, 0.45f, 0.7f, 1f];

    public static SceneObject Build(SceneObject? parent, params Material[] wetSurfaces)
    {
        var root = new SceneObject("Rain", parent);
        root.active = false;
        var stages = new SceneObject[4];
        for (int k = 0; k < 4; k++)
        {
            var st = stages[k] = new SceneObject($"Stage{k}", root);
            var streaks = st.Add<RainStreaks>();
            streaks.intensity = Intensities[k];
            var sound = st.Add<AudioSource>();
            sound.clip = Sounds.Rain;
            sound.loop = true;
            sound.playWhenShown = true;
            sound.volume = 0.2f + 0.5f * Intensities[k];
            st.active = false;
        }
        var rain = root.Add<rainSpeed>();
        rain.Rain = stages;
        root.Add<RainWeather>().wetSurfaces = wetSurfaces;
        return root;
    }
}
