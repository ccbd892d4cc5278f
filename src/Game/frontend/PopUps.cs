using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>
/// The strike and spare pop-up templates that the match controllers create under their canvas, and
/// the cheer-sound template they play.
/// </summary>
public static class PopUps
{
    /// <summary>This host's templates, made on first use.</summary>
    private sealed class HostTemplates
    {
        public ObjectTemplate? Strike, Spare, Cheer;

        // Pop-ups made so far, shown again once they have ended.
        public readonly List<(ObjectTemplate Template, AnimatingText PopUp)> Made = new();
    }

    private static HostTemplates Mine => EngineContext.Current.GetOrAdd(static () => new HostTemplates());

    /// <summary>"STRIKE!" in gold over the score table, with the cheer.</summary>
    public static ObjectTemplate Strike() => Mine.Strike ??=
        PopUp("StrikeAnimatingText", "STRIKE!", new Color(1f, 0.84f, 0.2f));

    /// <summary>"SPARE!" in aqua over the score table, with the cheer.</summary>
    public static ObjectTemplate Spare() => Mine.Spare ??=
        PopUp("SpearAnimatingText", "SPARE!", new Color(0.35f, 0.95f, 1f));

    /// <summary>An object that plays the cheer whenever it is switched on (its pop-up removes it or keeps it).</summary>
    public static ObjectTemplate CheerSound() => Mine.Cheer ??= new ObjectTemplate("CheerSound", go =>
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = GameClips.Cheer;
        source.playOnAwake = true;
    });

    /// <summary>
    /// Pops <paramref name="template"/> up under <paramref name="parent"/> (or at the top level): one made
    /// earlier that has ended is shown again, from the start; otherwise a new one is made and kept.
    /// </summary>
    public static void Show(ObjectTemplate template, Transform? parent)
    {
        var made = Mine.Made;
        made.RemoveAll(static m => m.PopUp.IsDestroyed);
        foreach (var (t, popUp) in made)
        {
            if (t != template || popUp.gameObject.activeSelf || popUp.transform.parent != parent) continue;
            popUp.ShowAgain();
            return;
        }
        var go = parent is not null ? template.Instantiate(parent.position, parent.rotation, parent) : template.Instantiate();
        if (go.GetComponent<AnimatingText>() is not { } text) return;
        text.Kept = true;
        made.Add((template, text));
    }

    private static ObjectTemplate PopUp(string name, string label, Color colour)
    {
        var cheer = CheerSound();
        return new ObjectTemplate(name, go =>
        {
            // Over the middle of the screen, above the score table at the top.
            go.AddComponent<UIRect>().Centered(new Vector2(0f, -40f), new Vector2(900f, 200f));
            var text = go.AddComponent<Text>();
            text.text = label;
            text.alignment = TextAnchor.MiddleCenter;
            text.fontStyle = FontStyle.Bold;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.color = colour;
            text.outlineWidth = 4f;
            text.outlineColor = new Color(0.1f, 0.06f, 0.2f, 0.9f);
            text.shadowOffset = new Vector2(5f, 7f);
            text.shadowColor = new Color(0f, 0f, 0f, 0.45f);
            go.AddComponent<AnimatingText>().CheerSoundPrefab = cheer;
            go.AddComponent<PopUpMotion>();
        });
    }
}
