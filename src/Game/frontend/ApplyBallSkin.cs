/*
 * Looks up the stored skin number and puts the matching material on this object's renderer; the
 * four materials must be assigned before Start runs.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.Storage;

namespace Bowling.Game.frontend;

/// <summary>Dresses its ball in the stored skin: lane balls once at start, the menu's preview ball every frame.</summary>
public class ApplyBallSkin : Component
{
    public Material? YellowBallMaterial;
    public Material? BlueBallMaterial;
    public Material? GreenBallMaterial;
    public Material? BlackBallMaterial;
    public MeshRenderer? Rend;
    public bool IsMaenuBall;

    protected override void Start()
    {
        // Replaces any renderer set beforehand; until this runs, ApplyMat may find Rend null and
        // change nothing.
        Rend = GetComponent<MeshRenderer>();
        ApplyMat();
    }

    protected override void Update()
    {
        if (IsMaenuBall) ApplyMat();
    }

    public void ApplyMat()
    {
        // The numbers match the constants in BallSkins, not the field order above: 2 is green and
        // 3 is blue.
        var material = PlayerPrefs.GetInt(GameSettings.Selected_Ball) switch
        {
            1 => YellowBallMaterial,
            2 => GreenBallMaterial,
            3 => BlueBallMaterial,
            4 => BlackBallMaterial,
            _ => null,
        };
        // A stored number outside 1 to 4, such as 5, gives null, so the ball keeps the material it
        // has.
        if (material is not null && Rend is not null) Rend.sharedMaterial = material;
    }
}
