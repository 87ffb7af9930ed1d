namespace Kavel.Engine;

/// <summary>
/// One frame of the game, in the only order there is:
///  1. clock; input snapshot and edges
///  2. first-frame calls (repeated until none is pending)
///  3. physics steps of 0.02 s scaled time (at most 20, surplus dropped): physics-step calls,
///     contacts, routines waiting for a physics step
///  4. first-frame calls of components made during the physics steps
///  5. per-frame calls
///  6. due timed calls (due time, then scheduling order), then due routines (start order)
///  7. tweens, skeletons, bone followers, clip animators, particles
///  8. after-update calls
///  9. destroys that were asked for take effect
/// 10. the main camera's pre-render hooks (filter values), then drawing (only when there is a renderer)
/// 11. end-of-frame routines, the destroys they asked for, then a requested scene load
/// Everything that runs inside a step is told by the step's own code; the rest of the engine refers here.
/// </summary>
public sealed class FrameLoop
{
    double physicsAccumulator;

    public FrameLoop(IInputSource input, IFrameRenderer? renderer)
    {
        InputSource = input;
        Renderer = renderer;
    }

    public IInputSource InputSource { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The longest real step a frame takes; longer ones (a stall, a debugger pause) are cut to it.
    /// The window host keeps the default; the headless host takes whatever step it is given.</summary>
    public float MaxUnscaledDelta { get; set; } = Time.MaxUnscaledDeltaTime;

    /// <summary>Runs one frame whose real length is <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        // 1
        Time.Advance(Math.Clamp(unscaledDelta, 0f, MaxUnscaledDelta));
        AudioSystem.Step();
        PlatformServices.Step();
        Input.BeginFrame(InputSource);
        UiSystem.Step();
        PhysicsSystem.DispatchPointerEvents();

        // 2
        World.RunStarts();

        // 3
        physicsAccumulator += Time.ScaledDeltaTime;
        int steps = 0;
        double fixedStep = Time.FixedDeltaTime;
        while (physicsAccumulator + 1e-9 >= fixedStep)
        {
            physicsAccumulator -= fixedStep;
            if (++steps > Time.MaxPhysicsStepsPerFrame) continue; // dropped, the accumulator still drains
            PhysicsStep();
        }

        // 4
        if (World.HasPendingStarts) World.RunStarts();

        // 5
        World.RunPass(World.Updates, Callbacks.Update);

        // 6
        TimedCalls.RunDue();
        Routines.RunFramePass();

        // 7
        TweenSystem.Step();
        SkeletonSystem.Step();
        AnimatorSystem.Step();
        ParticleSystemRunner.Step();

        // 8
        World.RunPass(World.LateUpdates, Callbacks.LateUpdate);

        // 9
        World.ApplyDueDestroys();

        // 10
        if (Renderer is not null)
        {
            CameraPreRender.Run(Camera.Main);
            try { Renderer.Render(); }
            catch (Exception e) { Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }

        // 11
        Routines.RunEndOfFramePass();
        World.ApplyDueDestroys();
        SceneManager.PerformRequestedLoad();
    }

    void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            World.RunPass(World.FixedUpdates, Callbacks.FixedUpdate);
            PhysicsSystem.Step();
            Time.PhysicsClock += Time.FixedDeltaTime;
            Routines.RunPhysicsPass();
        }
        finally { Time.InPhysicsStep = false; }
    }
}

/// <summary>The window host's drawing of one frame (frame step 10).</summary>
public interface IFrameRenderer
{
    void Render();
}
