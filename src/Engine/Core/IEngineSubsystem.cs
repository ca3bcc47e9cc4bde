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

    /// <summary>Called after every LateUpdate, before drawing (visibility tests, audio bookkeeping).</summary>
    void LateFrame()
    {
    }

    /// <summary>Called when the host shuts down.</summary>
    void Shutdown()
    {
    }
}
