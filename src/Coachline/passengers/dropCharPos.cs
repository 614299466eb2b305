using Coachline.Engine;

namespace Coachline;

/// <summary>Puts the drop-off characters back at their stored positions when a level ends.</summary>
public class dropCharPos : MonoBehaviour
{
    public static dropCharPos? Instance;
    /// <summary>Markers whose world positions are the stored positions.</summary>
    public GameObject[] tempPos = [];
    /// <summary>The characters to put back; entry j goes to entry j of <see cref="tempPos"/>.</summary>
    public GameObject[] Char = [];

    public override void Awake() => Instance = this;

    public void SetPosition()
    {
        for (int j = 0; j < tempPos.Length; j++)
            Char[j].transform.position = tempPos[j].transform.position;
    }
}
