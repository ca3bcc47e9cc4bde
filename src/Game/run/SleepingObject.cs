using Quarnel.Engine;

/// <summary>A prop that takes part in physics only while some part of it is on screen.</summary>
public sealed partial class SleepingObject : Behaviour
{
    public int awake;
    private bool collidersEnabledOnce;

    protected override void Awake() => SetPhysical(false, firstWake: false);

    public void WakeUp()
    {
        awake += 1;
        if (awake == 1)
        {
            SetPhysical(true, firstWake: !collidersEnabledOnce);
            collidersEnabledOnce = true;
        }
    }

    public void Sleep()
    {
        awake -= 1;
        if (awake == 0)
        {
            SetPhysical(false, firstWake: false);
        }
    }

    partial void SetPhysical(bool dynamic, bool firstWake);
}
