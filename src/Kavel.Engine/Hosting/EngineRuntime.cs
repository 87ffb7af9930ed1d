namespace Kavel.Engine;

/// <summary>Resets every piece of engine state, so each headless run (and each test) starts from nothing.</summary>
public static class EngineRuntime
{
    /// <summary>Clears objects, scenes, clocks, routines, calls and caches of built assets.</summary>
    /// <param name="keepRegistrations">Keep the scene catalogue, templates, assets, sound events and execution order.</param>
    public static void Reset(bool keepRegistrations = true)
    {
        // Saves still being written end first: the stores below start again from their files.
        StoreFile.Settle();
        SceneManager.Reset(clearCatalogue: !keepRegistrations);
        World.Reset();
        Lifecycle.Reset();
        Routines.Reset();
        TimedCalls.Reset();
        Time.Reset();
        PhysicsSystem.Reset();
        TweenSystem.Reset();
        SkeletonSystem.Reset();
        AnimatorSystem.Reset();
        ParticleSystemRunner.Reset();
        AudioSystem.Reset(clearRegistrations: !keepRegistrations);
        UiSystem.Reset();
        Input.Reset(clearBindings: !keepRegistrations);
        RenderSystem.Reset();
        Resources.Reset(clearRegistrations: !keepRegistrations);
        PlatformServices.Reset(clearRegistrations: !keepRegistrations);
        SpriteCollections.Reset();
        if (!keepRegistrations) ExecutionOrder.Clear();
    }
}
