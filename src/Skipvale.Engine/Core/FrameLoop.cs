namespace Skipvale.Engine;

/// <summary>
/// Runs frames. Each frame: devices are sampled into the input actions; zero or more physics
/// steps (every <c>FixedUpdate</c>, the physics world's step, triggers and collisions); pending
/// <c>Start</c>s; every <c>Update</c>; routines and delayed calls that are due; every
/// <c>LateUpdate</c>; what fell below the world floor is switched off; the animators; the music's
/// ducking; end-of-frame routines; deferred destruction and scene loads.
/// </summary>
public static class FrameLoop
{
    /// <summary>Called between the after-frame step and the end of the frame: where the front draws.</summary>
    public static event Action? afterLateUpdate;

    /// <summary>Called at the start of each frame, before the input actions are updated: where devices are sampled.</summary>
    public static event Action? beforeInput;

    /// <summary>Called right after the input actions are updated, before any behaviour runs: where the frame's input is recorded.</summary>
    public static event Action? afterInput;

    /// <summary>Starts over with an empty world, time at zero and an empty log; for program start and tests.</summary>
    public static void Reset()
    {
        World.current.routines.Clear();
        World.current.invoker.Clear();
        WebRequestQueue.AbandonAll();
        World.current.physics.Dispose();
        World.Replace();
        Time.Reset();
        Debug.Clear();
        SceneManager.ResetState();
        InputSystem.ResetState();
        Application.ResetState();
        GraphicsSettings.Reset();
        AudioMix.Reset();
        afterLateUpdate = null;
        beforeInput = null;
        afterInput = null;
    }

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    public static void Step(float unscaledDeltaTime)
    {
        World world = World.current;
        world.inFrame = true;
        try
        {
            Time.s_frameCount++;
            Time.s_unscaledDeltaTime = unscaledDeltaTime;
            Time.s_unscaledTime += unscaledDeltaTime;
            float frameTime = MathF.Min(unscaledDeltaTime, Time.maximumDeltaTime);
            Time.s_deltaTime = frameTime * Time.timeScale;
            Time.s_time += Time.s_deltaTime;

            WebRequestQueue.Deliver();
            beforeInput?.Invoke();
            InputSystem.Update();
            afterInput?.Invoke();

            world.RunStarts();
            RunFixedSteps(world);

            world.RunStarts();
            world.RunUpdates();
            world.routines.Resume(RoutinePhase.AfterUpdate);
            world.invoker.Run();
            world.RunLateUpdates();
            world.physics.SwitchOffBelowFloor();
            world.StepAnimators();
            world.music.Step();
            afterLateUpdate?.Invoke();
            world.routines.Resume(RoutinePhase.EndOfFrame);
        }
        finally
        {
            world.inFrame = false;
        }
        world.ProcessDestroys();
        world.CompactLists();
        SceneManager.EndOfFrame();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="unscaledDeltaTime"/> seconds each.</summary>
    public static void Run(int count, float unscaledDeltaTime = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Step(unscaledDeltaTime);
    }

    private static void RunFixedSteps(World world)
    {
        float step = Time.fixedDeltaTime;
        while (Time.s_fixedTime + step <= Time.s_time + 1e-9)
        {
            Time.s_fixedTime += step;
            Time.s_inFixedStep = true;
            try
            {
                world.RunFixedUpdates();
                world.physics.Simulate(step);
            }
            finally
            {
                Time.s_inFixedStep = false;
            }
            world.routines.Resume(RoutinePhase.AfterFixedStep);
        }
    }
}
