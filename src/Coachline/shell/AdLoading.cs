using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// A four-step countdown on a panel, one face a second, with the panel's buttons locked until it ends;
/// on the last face it asks for a full-screen advert if the panel is on screen. It runs each time its
/// object is shown.
/// </summary>
public sealed class AdLoading : Behaviour
{
    public SceneObject[] counting = [];
    public SceneObject? Panel;
    public Button[] Btnz = [];

    public override void OnEnabled()
    {
        counting[0].Show();
        counting[1].Hide();
        counting[2].Hide();
        counting[3].Hide();
        Lock(false);
        StartSequence(nameof(countingcall));
    }

    IEnumerator countingcall()
    {
        yield return Wait.Seconds(1f);
        counting[0].Hide();
        counting[1].Show();
        yield return Wait.Seconds(1f);
        counting[1].Hide();
        counting[2].Show();
        yield return Wait.Seconds(1f);
        counting[2].Hide();
        counting[3].Show();
        if (Panel!.IsShown) AdService.Instance.ShowInterstitial();
        yield return Wait.Seconds(1f);
        Lock(true);
        StopSequence(nameof(countingcall));
    }

    void Lock(bool usable)
    {
        for (int i = 0; i < 4; i++) Btnz[i].interactable = usable;
    }
}
