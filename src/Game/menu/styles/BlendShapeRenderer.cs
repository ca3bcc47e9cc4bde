using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// A soft mesh with one blend shape: weight 0 shows the base shape, 100 the base plus the whole offset (the
/// shape the hat takes when the head drops). The mesh is the object's own copy.
/// </summary>
public sealed class BlendShapeRenderer : Behaviour
{
    public const float MaxWeight = 100;

    public MeshRenderer? target;
    public Vector3[] baseVertices = [];
    public Vector3[] offsets = [];
    private float _weight;
    private Vector3[]? _scratch;

    public float GetBlendShapeWeight(int shape) => shape == 0 ? _weight : 0;

    /// <summary>Sets the weight of shape 0, kept within ±100.</summary>
    public void SetBlendShapeWeight(int shape, float weight)
    {
        if (shape != 0 || target?.Mesh is not { } mesh || baseVertices.Length == 0)
        {
            return;
        }
        weight = Math.Clamp(weight, -MaxWeight, MaxWeight);
        if (weight == _weight)
        {
            return;
        }
        _weight = weight;
        _scratch ??= new Vector3[baseVertices.Length];
        var t = weight / MaxWeight;
        for (var i = 0; i < baseVertices.Length; i++)
        {
            _scratch[i] = baseVertices[i] + offsets[i] * t;
        }
        mesh.Vertices = _scratch;
    }

    /// <summary>Gives a renderer a blend shape that moves each vertex above <paramref name="fromY"/> by <paramref name="perUnit"/> times its height above it.</summary>
    public static BlendShapeRenderer Attach(MeshRenderer renderer, float fromY, Vector2 perUnit)
    {
        var mesh = renderer.Mesh!;
        mesh.MarkDynamic();
        var shape = renderer.GameObject.AddComponent<BlendShapeRenderer>();
        shape.target = renderer;
        shape.baseVertices = (Vector3[])mesh.Vertices.Clone();
        shape.offsets = shape.baseVertices.Select(v => v.Y > fromY ? new Vector3(perUnit * (v.Y - fromY), 0) : Vector3.Zero).ToArray();
        return shape;
    }
}
