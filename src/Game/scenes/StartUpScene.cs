/*
 * Builds the first scene: camera, logo and a hidden consent dialog. The GDPRConsent component is
 * created first because the two answer buttons call it, and at the end it receives the ads
 * manager, the dialog and the reset switch. The dialog is never shown here; that is left to the
 * component.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.frontend;

namespace Bowling.Game.scenes;

/// <summary>Scene 0: the one-time consent question, then the ads manager and the main menu.</summary>
public static class StartUpScene
{
    /// <summary>Erase the settings store at every start (to try the first run again); off for players.</summary>
    public const bool ResetAll = false;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = MainMenuScene.Backdrop;

        var canvas = MenuUi.Canvas();
        var logo = MenuUi.Node(canvas.transform, "Logo", out var logoRect);
        logoRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 156f));
        LogoImage.Add(logo);

        new GameObject("Screenshots").AddComponent<TakeScreenshot>();
        var consent = new GameObject("GDPRConsent").AddComponent<GDPRConsent>();
        var panel = MenuUi.Overlay(canvas.transform, "GDPR_Panel");
        // Makes the overlay's shade fully transparent, so the logo and backdrop stay visible
        // around the card.
        panel.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0f);
        var card = MenuUi.Card(panel.transform, "Card", new Vector2(0f, 90f), new Vector2(780f, 420f));
        var title = MenuUi.Label(card.transform, "Title", "Ads and your privacy", 40, MenuUi.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(700f, 56f));
        var body = MenuUi.Label(card.transform, "Question",
            "This game is free and shows ads now and then.\nMay we pick ads that match your interests?\n\nEither way you see the same number of ads;\nyour answer is kept on this device.",
            26, MenuUi.Paper);
        body.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(720f, 190f));
        // "npa" 1 asks the ad service for ads that are not personalised.
        MenuUi.Button(card.transform, "Yes", "Yes, personalise", new Vector2(-180f, 140f), new Vector2(320f, 64f), () => consent.SetGdprConsentValue(0), 26);
        // The two buttons differ only in the value they pass: 0 for yes, 1 for no. Swapping them
        // would reverse the player's answer.
        MenuUi.Button(card.transform, "No", "No, thanks", new Vector2(180f, 140f), new Vector2(320f, 64f), () => consent.SetGdprConsentValue(1), 26);
        panel.SetActive(false);

        consent.adsManager = AdsManagerTemplate.Create();
        // The panel was switched off above, so the component needs this reference to bring it up.
        consent.gdprMenu = panel;
        consent.resetAll = ResetAll;
    }
}
