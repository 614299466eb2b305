using Coachline.Engine;

namespace Coachline;

/// <summary>Puts the drop-off characters back at their stored positions when a level ends.</summary>
public class dropCharPos : Behaviour
{
    public static dropCharPos? Instance;
    /// <summary>Markers whose world positions are the stored positions.</summary>
    public SceneObject[] tempPos = [];
    /// <summary>The characters to put back; entry j goes to entry j of <see cref="tempPos"/>.</summary>
    public SceneObject[] Char = [];

    public override void OnCreated() => Instance = this;

    public void SetPosition()
    {
        for (int j = 0; j < tempPos.Length; j++)
            Char[j].transform.position = tempPos[j].transform.position;
    }
}
