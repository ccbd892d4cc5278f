namespace Bowling.Engine.Audio;

/// <summary>One play request as the recording backend saw it.</summary>
/// <param name="Frame">Frame number of the request.</param>
/// <param name="Time">Game time of the request, in seconds.</param>
/// <param name="SourceName">Name of the object that carries the audio source.</param>
/// <param name="ClipName">Name of the clip played.</param>
/// <param name="OneShot">True for <see cref="AudioSource.PlayOneShot"/>, false for the source's own clip.</param>
/// <param name="Volume">Volume the sound starts at (source volume times the one-shot's scale).</param>
/// <param name="Loop">Whether it loops.</param>
public readonly record struct PlayedSound(long Frame, double Time, string SourceName, string ClipName, bool OneShot, float Volume, bool Loop);
