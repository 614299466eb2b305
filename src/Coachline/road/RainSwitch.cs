using Coachline.Engine;

namespace Coachline;

/// <summary>Switches a rain object on and off, from its button or its key, so the weather can be tried anywhere.</summary>
public sealed class RainSwitch : Behaviour
{
    public SceneObject rain = null!;
    public Text label = null!;
    public Key key = Key.R;

    public void Toggle() => rain.active = !rain.active;

    public override void OnFrame()
    {
        if (Input.WasPressed(key)) Toggle();
        label.text = rain.active ? "RAIN OFF  [R]" : "RAIN  [R]";
    }
}
