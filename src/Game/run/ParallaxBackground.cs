using System.Numerics;
using Quarnel.Engine;

/// <summary>Moves the backdrop's hill bands with a share of the camera's travel, so far hills pass slowly.</summary>
public sealed class ParallaxBackground : Behaviour
{
    public List<(Transform Layer, float Follow)> layers = new();
    private Vector3 cameraStart;
    private readonly List<Vector3> starts = new();

    protected override void Start()
    {
        cameraStart = Transform.Position;
        foreach (var (layer, _) in layers)
        {
            starts.Add(layer.Position);
        }
    }

    protected override void LateUpdate()
    {
        var d = Transform.Position - cameraStart;
        for (var i = 0; i < layers.Count; i++)
        {
            var (layer, follow) = layers[i];
            var s = starts[i];
            layer.Position = new Vector3(s.X + d.X * follow, s.Y + d.Y * follow * 0.85f, s.Z);
        }
    }
}
