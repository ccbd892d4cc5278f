/*
 * Stores ball 1 as the choice only when none is stored, keeping an earlier one, and switches its
 * select button on.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;

namespace Bowling.Game.frontend;

/// <summary>One ball skin on the store panel.</summary>
public class StoreItem : Component
{
    public int BallNumber;
    public GameObject? SelectButton;

    protected override void Start()
    {
        if (!PlayerPrefs.HasKey(GameSettings.Selected_Ball)) PlayerPrefs.SetInt(GameSettings.Selected_Ball, 1);
        SelectButton?.SetActive(true);
    }
}
