/*
 * Turns its object by the mouse axes each frame: yaw and pitch together, yaw alone or pitch alone,
 * as axes selects. Pitch builds up in rotationY, which is clamped before it is written to the
 * transform. A Rigidbody on the same object is optional, and its spin is zeroed at the start and
 * after each turn.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Input;
using Bowling.Engine.Physics;

namespace Bowling.Game.frontend;

/// <summary>Turns its object with the mouse (a look-around camera for trying scenes).</summary>
public class MouseLook : Component
{
    public enum RotationAxes
    {
        MouseXAndY = 0,
        MouseX = 1,
        MouseY = 2,
    }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationY;

    private Rigidbody? _body;

    protected override void Start()
    {
        // Physics must not turn the object: the mouse alone does.
        _body = GetComponent<Rigidbody>();
        if (_body is not null) _body.angularVelocity = default;
    }

    protected override void Update()
    {
        var mouseX = Input.GetAxis("Mouse X");
        var mouseY = Input.GetAxis("Mouse Y");
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
            {
                var yaw = transform.localEulerAngles.Y + mouseX * sensitivityX;
                // The limit applies to the running total: at 58, an axis value of 0.5 times 15
                // gives 65.5, which is held at 60 and written as a pitch of -60.
                rotationY = Mathf.Clamp(rotationY + mouseY * sensitivityY, minimumY, maximumY);
                transform.localEulerAngles = new(-rotationY, yaw, 0f);
                break;
            }
            case RotationAxes.MouseX:
                transform.Rotate(0f, mouseX * sensitivityX, 0f);
                break;
            // Handles MouseY: the current yaw is written back unchanged and roll is set to 0.
            default:
                rotationY = Mathf.Clamp(rotationY + mouseY * sensitivityY, minimumY, maximumY);
                transform.localEulerAngles = new(-rotationY, transform.localEulerAngles.Y, 0f);
                break;
        }
        if (_body.IsAlive()) _body.angularVelocity = default;
    }
}
