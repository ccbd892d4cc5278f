/*
 * Links a store entry's button to the stored ball choice. Start takes the StoreItem from its
 * parents and hooks the click, which stores that item's BallNumber. Update compares the stored
 * number each frame, so choosing another entry also unmarks this one without any message between
 * them.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Storage;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>The select button of a store entry: stores its skin and marks the current choice.</summary>
public class SelectStoreItem : Component
{
    public StoreItem? storeitem;
    public Sprite? SelectedSprite;
    public Sprite? UnSelectedSprite;
    public Button? ThisButton;
    public Image? ThisButtonImage;

    protected override void Start()
    {
        storeitem = GetComponentInParent<StoreItem>();
        ThisButton?.onClick.AddListener(Listner);
    }

    protected override void Update()
    {
        if (storeitem is null || ThisButtonImage is null) return;
        ThisButtonImage.sprite = PlayerPrefs.GetInt(GameSettings.Selected_Ball) == storeitem.BallNumber ? SelectedSprite : UnSelectedSprite;
    }

    public void Listner()
    {
        if (storeitem is not null) PlayerPrefs.SetInt(GameSettings.Selected_Ball, storeitem.BallNumber);
    }
}
