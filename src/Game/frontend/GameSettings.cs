using Bowling.Engine.Storage;

namespace Bowling.Game.frontend;

/// <summary>The keys the game keeps in the settings store, and the sound rule every sound follows.</summary>
public static class GameSettings
{
    public const string PlayerNickName = "PlayerNickName";
    public const string Sound_Volume = "Sound_Volume";
    public const string SelectedAvatar = "SelectedAvatar";
    public const string Selected_Ball = "Selected_Ball";
    public const string GDPR = "GDPR";
    public const string GDPRConsent = "GDPRConsent";

    /// <summary>Most characters a player name may have: it fits the labels and the room service's nickname.</summary>
    public const int NameLimit = 16;

    /// <summary>The value "GDPR" holds once the consent question has been answered.</summary>
    public const int ConsentAnswered = 3;

    /// <summary>Sound is on only for exactly 1; read at the moment of playing, never cached.</summary>
    public static bool SoundOn => PlayerPrefs.GetInt(Sound_Volume) == 1;
}
