using Coachline.Engine;

namespace Coachline;

/// <summary>What the menu's buttons call to open and close its panels.</summary>
public class MenuPanels : Behaviour
{
    public void Show(SceneObject panel) => panel.Show();
    public void Hide(SceneObject panel) => panel.Hide();
}
