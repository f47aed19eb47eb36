using Skipvale.Engine;

/// <summary>
/// Runs the stage clock of the <see cref="CharacterControls"/> beside it: while its timer runs it
/// takes the frame's game time off <see cref="CharacterControls.timeRemaining"/> (so pausing holds
/// it), shows the time through <see cref="CharacterControls.DisplayTime"/>, and when the time is up
/// the stage is lost (<see cref="CharacterControls.Gameover"/>), once, until time is given again
/// (<see cref="CharacterControls.Continue"/> gives 30 seconds).
/// </summary>
public class StageCountdown : MonoBehaviour
{
    public CharacterControls controls;

    private bool m_expired;

    protected override void Awake()
    {
        if (!controls) controls = GetComponent<CharacterControls>()!;
    }

    protected override void Update()
    {
        if (!controls || !controls.timerIsRunning) return;
        if (controls.timeRemaining > 0f)
        {
            m_expired = false;
            controls.timeRemaining = MathF.Max(0f, controls.timeRemaining - Time.deltaTime);
        }
        controls.DisplayTime(controls.timeRemaining);
        if (controls.timeRemaining > 0f || m_expired) return;
        m_expired = true;
        Debug.Log("Stage: the time is up.");
        controls.Gameover();
    }
}
