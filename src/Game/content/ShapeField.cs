namespace Bowling.Game.content;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
internal delegate float ShapeField(float x, float y);
