using System.Numerics;
using Bowling.Engine.Audio;
using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>
/// A strike or spare pop-up: cheers when it appears (sound on) and ends when told: removed, or put away when
/// its lane shows it again for the next strike or spare (see <see cref="PopUps.Show"/>).
/// </summary>
public class AnimatingText : Component
{
    public ObjectTemplate? CheerSoundPrefab;

    /// <summary>Shown again by its lane rather than made for every strike or spare.</summary>
    public bool Kept { get; set; }

    private GameObject? _cheer;

    protected override void Start() => Cheer();

    /// <summary>Up again from the start, cheering again, in front of the other pop-ups.</summary>
    public void ShowAgain()
    {
        transform.SetAsLastSibling();
        gameObject.SetActive(true);
        GetComponent<PopUpMotion>()?.Restart();
        Cheer();
    }

    private void Cheer()
    {
        if (!GameSettings.SoundOn || CheerSoundPrefab is null) return;
        if (_cheer.IsAlive())
        {
            _cheer.GetComponent<AudioSource>()?.Play();
            return;
        }
        _cheer = Instantiate(CheerSoundPrefab, Vector3.Zero, Quaternion.Identity);
        // A pop-up that is not kept takes its cheer with it once the cheer is over.
        if (!Kept) Destroy(_cheer, (_cheer.GetComponent<AudioSource>()?.clip?.length ?? 0f) + 0.25f);
    }

    public void DestroyAnimatingText()
    {
        if (Kept) gameObject.SetActive(false);
        else Destroy(gameObject);
    }
}
