namespace Bowling.Game.content;

/// <summary>One point of a lathe outline: distance from the axis and height above the base, in metres.</summary>
public readonly record struct ProfilePoint(float Radius, float Height);
