/*
 * Polls the ad service held by the manager and switches two prebuilt objects on or off to match,
 * so no ad event has to reach the view. Build makes the canvas, card and banner once and stores
 * them in the fields that Refresh reads. The view sits on the canvas, not on the card or banner,
 * so hiding those leaves it running.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>Draws the stand-in's ads: the full-screen card while one is up, and the top banner while visible.</summary>
public class AdCardView : Component
{
    public AdsManager? manager;
    public GameObject? Card;
    public GameObject? Banner;

    protected override void Update() => Refresh();

    /// <summary>
    /// Polls again after the frame's updates, so an ad opened or closed during them need not wait
    /// for the next frame.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // Without a live manager both objects keep their last state; neither is hidden here.
        if (!manager.IsAlive()) return;
        var service = manager.Service;
        Card?.SetActive(service.ShowingInterstitial is not null);
        var bannerUp = false;
        // One visible banner is enough: with two visible, the same single object is shown; with
        // none, it is hidden.
        foreach (var b in service.Banners)
            if (b.IsVisible) bannerUp = true;
        Banner?.SetActive(bannerUp);
    }

    /// <summary>Builds the card and banner under a canvas of their own, above everything else.</summary>
    public static AdCardView Build(GameObject owner, AdsManager manager)
    {
        var canvasGo = new GameObject("AdCanvas");
        canvasGo.transform.SetParent(owner.transform, false);
        var adCanvas = canvasGo.AddComponent<Canvas>();
        adCanvas.sortingOrder = 1000;
        adCanvas.expand = true;
        var view = canvasGo.AddComponent<AdCardView>();
        view.manager = manager;

        var card = MenuUi.Overlay(canvasGo.transform, "Interstitial");
        // An alpha of 0.86 lets about 14% of the picture behind the card show through.
        card.GetComponent<Image>()!.color = new Color(0.01f, 0f, 0.04f, 0.86f);
        var body = MenuUi.Node(card.transform, "Card", out var rect);
        rect.Centered(Vector2.Zero, new Vector2(720f, 450f));
        body.AddComponent<Image>().sprite = FrontArt.AdCard;
        var header = MenuUi.Label(body.transform, "Header", "Advertisement", 26, MenuUi.Paper, TextAnchor.MiddleLeft, FontStyle.Bold);
        header.rectTransform.Place(new Vector2(0f, 0f), new Vector2(28f, 0f), new Vector2(500f, 63f));
        header.rectTransform.pivot = Vector2.Zero;
        var title = MenuUi.Label(body.transform, "Title", "STRIKE ZONE PRO SHOP", 46, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Centered(new Vector2(0f, -40f), new Vector2(680f, 70f));
        title.outlineWidth = 2f;
        var line = MenuUi.Label(body.transform, "Line", "Polished balls, fresh shoes and\nthe smoothest lanes in town.", 30, MenuUi.Paper);
        line.rectTransform.Centered(new Vector2(0f, 50f), new Vector2(680f, 90f));
        var note = MenuUi.Label(body.transform, "Note", "Sample ad. Nothing was sent anywhere.", 20, MenuUi.Soft);
        note.rectTransform.Centered(new Vector2(0f, 170f), new Vector2(680f, 30f));
        // The button only tells the manager; the card disappears at the next Refresh that finds
        // ShowingInterstitial null.
        MenuUi.Close(body.transform, manager.CloseInterstitial, 56f).gameObject.name = "CloseAd";
        card.SetActive(false);
        view.Card = card;

        var banner = MenuUi.Node(canvasGo.transform, "Banner", out var bannerRect);
        bannerRect.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(320f, 50f));
        var bannerImage = banner.AddComponent<Image>();
        bannerImage.sprite = FrontArt.Banner;
        var bannerText = MenuUi.Label(banner.transform, "Text", "Ad  ·  Strike Zone Pro Shop", 18, MenuUi.Paper, TextAnchor.MiddleCenter, FontStyle.Bold);
        bannerText.rectTransform.Stretch();
        // Starts hidden like the card, until a Refresh finds a visible banner.
        banner.SetActive(false);
        view.Banner = banner;
        return view;
    }
}
