using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>A strike or spare pop-up: cheers when it appears (sound on) and removes itself when told.</summary>
public class AnimatingText : Component
{
    public ObjectTemplate? CheerSoundPrefab;

    protected override void Start()
    {
        if (GameSettings.SoundOn && CheerSoundPrefab is not null)
            Instantiate(CheerSoundPrefab, Vector3.Zero, Quaternion.Identity);
    }

    public void DestroyAnimatingText() => Destroy(gameObject);
}
