using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>Writes "Selected" on the chosen store entry's button and "Select" on the others.</summary>
public class StoreEntryLabel : Component
{
    public int BallNumber;
    public Text? Label;

    protected override void Update()
    {
        if (Label is null) return;
        Label.text = PlayerPrefs.GetInt(GameSettings.Selected_Ball) == BallNumber ? "Selected" : "Select";
    }
}
