using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.core;

/// <summary>One player's score table on screen: a name, one row per round and the player total. No logic of its own.</summary>
public class PlayerScoreTable : Component
{
    public Text PlayerNameText = null!;
    public Text GrandTotalScore = null!;
    public RoundUI[] Table = Array.Empty<RoundUI>();

    /// <summary>The texts of one round's row.</summary>
    public struct RoundUI
    {
        public Text Frame_1_Text;
        public Text Frame_2_Text;
        public Text Frame_3_text;
        public Text RoundTotalText;
    }
}
