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
        if (AllocationProbe.On) AllocationProbe.Begin();
        Time.Advance(Math.Clamp(unscaledDelta, 0f, MaxUnscaledDelta));
        AudioSystem.Step();
        PlatformServices.Step();
        Input.BeginFrame(InputSource);
        UiSystem.Step();
        PhysicsSystem.DispatchPointerEvents();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "1 clock, audio, input, UI");

        // 2
        if (AllocationProbe.On) AllocationProbe.Begin();
        World.RunStarts();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "2 starts");

        // 3
        if (AllocationProbe.On) AllocationProbe.Begin();
        physicsAccumulator += Time.ScaledDeltaTime;
        int steps = 0;
        double fixedStep = Time.FixedDeltaTime;
        while (physicsAccumulator + 1e-9 >= fixedStep)
        {
            physicsAccumulator -= fixedStep;
            if (++steps > Time.MaxPhysicsStepsPerFrame) continue; // dropped, the accumulator still drains
            PhysicsStep();
        }
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "3 physics");

        // 4
        if (AllocationProbe.On) AllocationProbe.Begin();
        if (World.HasPendingStarts) World.RunStarts();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "4 late starts");

        // 5
        if (AllocationProbe.On) AllocationProbe.Begin();
        World.RunPass(World.Updates, Callbacks.Update);
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "5 updates");

        // 6
        if (AllocationProbe.On) AllocationProbe.Begin();
        TimedCalls.RunDue();
        Routines.RunFramePass();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "6 timed calls, routines");

        // 7
        if (AllocationProbe.On) AllocationProbe.Begin();
        TweenSystem.Step();
        SkeletonSystem.Step();
        AnimatorSystem.Step();
        ParticleSystemRunner.Step();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "7 tweens, skeletons, animators, particles");

        // 8
        if (AllocationProbe.On) AllocationProbe.Begin();
        World.RunPass(World.LateUpdates, Callbacks.LateUpdate);
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "8 late updates");

        // 9
        if (AllocationProbe.On) AllocationProbe.Begin();
        World.ApplyDueDestroys();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "9 destroys");

        // 10
        if (AllocationProbe.On) AllocationProbe.Begin();
        if (Renderer is not null)
        {
            CameraPreRender.Run(Camera.Main);
            try { Renderer.Render(); }
            catch (Exception e) { Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "10 drawing");

        // 11
        if (AllocationProbe.On) AllocationProbe.Begin();
        Routines.RunEndOfFramePass();
        World.ApplyDueDestroys();
        SceneManager.PerformRequestedLoad();
        if (AllocationProbe.On) AllocationProbe.End(typeof(FrameLoop), "11 end of frame, loads");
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
