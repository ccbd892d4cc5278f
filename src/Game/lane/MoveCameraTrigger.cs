/*
 * Drives the main camera from a small state that Update reads each frame. A ball entering the
 * trigger sets MoveFrword and starts a timed sequence, whose last step sets MoveBack and asks the
 * scene's controller for the next round. CamMovd is held between the two, so further ball entries
 * are ignored until the reset.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Engine.Rendering;

namespace Bowling.Game.lane;

/// <summary>
/// On the lane: when a ball passes, eases the camera to the forward pose; 3 seconds later eases it
/// back and starts the next ball with the scene's controller.
/// </summary>
[TriggerTags("Ball")]
public class MoveCameraTrigger : Component
{
    public enum CamStats
    {
        defaultPos = 0,
        MoveFrword = 1,
        MoveBack = 2,
    }

    public Transform? CamPosition_1;
    public Transform? CamPosition_2;
    public Animator? FrameAnimator;
    public CamStats States;
    public bool CamMovd;

    protected override void Start() => States = CamStats.defaultPos;

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var t = cam.transform;
        switch (States)
        {
            case CamStats.MoveFrword when CamPosition_2 is not null:
                // Covers a share of the remaining gap each frame, about a sixth at 60 frames per
                // second, so the move slows as it nears the target; the rotation snaps at once.
                t.position = Mathf.Lerp(t.position, CamPosition_2.position, 10f * Time.deltaTime);
                t.rotation = CamPosition_2.rotation;
                break;
            case CamStats.MoveBack when CamPosition_1 is not null:
                t.position = Mathf.Lerp(t.position, CamPosition_1.position, 4f * Time.deltaTime);
                t.rotation = CamPosition_1.rotation;
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Ball") || CamMovd) return;
        CamMovd = true;
        StartCoroutine(_resetCamera ??= new TimedSteps().Then(OpenFrame).Wait(3f).Then(ResetCamera));
        States = CamStats.MoveFrword;
    }

    // Built once, run for every ball.
    private TimedSteps? _resetCamera;

    private void OpenFrame() => FrameAnimator?.SetBool("Open", true);

    private void ResetCamera()
    {
        CamMovd = false;
        States = CamStats.MoveBack;
        // Scene 2 resolves to GameManager, 3 to the online controller, any other to the
        // vs-computer one; a controller that is unset or destroyed is skipped.
        var controller = LaneDispatch.ForCameraReset(SceneManager.GetActiveScene().buildIndex);
        if (LaneDispatch.IsLive(controller)) controller.ResetRound();
    }
}
