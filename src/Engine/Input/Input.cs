using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Input;

/// <summary>The running host's input, in the shape game components expect.</summary>
public static class Input
{
    private static InputFrame Frame =>
        EngineContext.Current.Find<InputSystem>()?.Frame ?? throw new InvalidOperationException("The host has no input system.");

    /// <summary>Pointer position in pixels (origin top left, y down); z is 0.</summary>
    public static Vector3 mousePosition => new(Frame.PointerPosition, 0f);

    /// <summary>Button 0 is the pointer; other buttons are never held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && Frame.PointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && Frame.PointerPressed;

    public static bool GetMouseButtonUp(int button) => button == 0 && Frame.PointerReleased;

    public static bool GetKey(string name) => Frame.GetKey(name);

    public static bool GetKeyDown(string name) => Frame.GetKeyDown(name);

    public static bool GetKeyUp(string name) => Frame.GetKeyUp(name);

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame, in tenths of a pixel's worth (x right, y up).</summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => Frame.PointerDelta.X * 0.1f,
        "Mouse Y" => -Frame.PointerDelta.Y * 0.1f,
        _ => 0f,
    };
}
