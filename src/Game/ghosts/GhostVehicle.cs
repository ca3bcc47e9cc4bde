using Quarnel.Engine;

/// <summary>
/// Base of the ghost recorder and player: counts physics steps from the first enabled step and hands each
/// to <see cref="DoFixedUpdate"/>. Disabled on creation; the run controller enables it at the race start.
/// </summary>
public abstract class GhostVehicle : Behaviour
{
    /// <summary>The drivable vehicle on the same object, if any.</summary>
    public IGhostVehicleSource? vehicle;

    /// <summary>The chassis whose pose is recorded or replayed.</summary>
    public Transform chassisTransform = null!;

    /// <summary>The recording, or the playback source.</summary>
    public GhostFile? file;

    /// <summary>Physics steps counted since the component was first enabled.</summary>
    public long frame;

    /// <summary>World position of the chassis.</summary>
    public System.Numerics.Vector3 position => chassisTransform.Position;

    protected override void Awake()
    {
        vehicle = GameObject.GetComponent<IGhostVehicleSource>();
        chassisTransform = vehicle?.GhostChassis ?? Transform.Find("chassis") ?? Transform;
        Enabled = false;
    }

    protected override void FixedUpdate()
    {
        frame += 1;
        DoFixedUpdate(frame);
    }

    protected abstract void DoFixedUpdate(long frame);
}
