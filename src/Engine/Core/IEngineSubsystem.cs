namespace Quarnel.Engine;

/// <summary>A piece of the engine that joins the frame (physics, visibility, audio bookkeeping).</summary>
public interface IEngineSubsystem
{
    /// <summary>Subsystems run in ascending order.</summary>
    int Order => 0;

    /// <summary>Called in every fixed step, after every FixedUpdate (the physics step and its callbacks).</summary>
    void FixedStep(float deltaTime)
    {
    }

    /// <summary>Called once per frame after the fixed steps, with how far the clock is into the next step (0–1), for interpolation.</summary>
    void AfterFixedSteps(float stepFraction)
    {
    }

    /// <summary>Called after every LateUpdate, before drawing (visibility tests, audio bookkeeping).</summary>
    void LateFrame()
    {
    }

    /// <summary>Called when the host shuts down.</summary>
    void Shutdown()
    {
    }
}
