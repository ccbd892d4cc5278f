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
    }

    private static HostTemplates Mine => EngineContext.Current.GetOrAdd(static () => new HostTemplates());

    /// <summary>"STRIKE!" in gold over the score table, with the cheer.</summary>
    public static ObjectTemplate Strike() => Mine.Strike ??=
        PopUp("StrikeAnimatingText", "STRIKE!", new Color(1f, 0.84f, 0.2f));

    /// <summary>"SPARE!" in aqua over the score table, with the cheer.</summary>
    public static ObjectTemplate Spare() => Mine.Spare ??=
        PopUp("SpearAnimatingText", "SPARE!", new Color(0.35f, 0.95f, 1f));

    /// <summary>An object that plays the cheer once and then goes away.</summary>
    public static ObjectTemplate CheerSound() => Mine.Cheer ??= new ObjectTemplate("CheerSound", go =>
    {
        var clip = GameClips.Cheer;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = true;
        EngineObject.Destroy(go, clip.length + 0.25f);
    });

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
