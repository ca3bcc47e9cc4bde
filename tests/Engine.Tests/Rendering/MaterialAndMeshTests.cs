/*
 * Checks how materials store and copy their properties, how meshes validate and group triangles,
 * and how a renderer pairs the two. A material's named properties and its typed ones, such as
 * Color, are views of the same values, so tests write through one and read through the other. Only
 * the renderer test needs a TestHost, because it creates a GameObject.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;

namespace Quarnel.Engine.Tests.Rendering;

public sealed class MaterialAndMeshTests
{
    [Fact]
    public void AlphaPropertyFadesAnOpaqueMaterialIntoBlending()
    {
        var m = new Material { Color = new Color(1, 0, 0, 1f) };
        Assert.False(m.IsBlended);
        Assert.Equal(RenderQueue.Geometry, m.RenderQueue);
        Assert.Equal(1f, m.GetFloat(Material.AlphaProperty));
        // Colour alpha 1 with _Alpha 0.4 gives an effective alpha of 0.4, which turns blending on
        // and depth writing off.
        m.SetFloat("_Alpha", 0.4f);
        Assert.Equal(0.4f, m.EffectiveColor.A, 0.0001f);
        Assert.True(m.IsBlended);
        Assert.False(m.WritesDepth);
        // The numeric ID reaches the same property as the name, and going back to 1 makes the
        // material opaque again.
        m.SetFloat(Material.PropertyToID("_Alpha"), 1f);
        Assert.False(m.IsBlended);
    }

    [Fact]
    public void CopiesAreIndependentAndNamedPropertiesRoundTrip()
    {
        var tex = new Texture2D(2, 2);
        var source = new Material("Sprites/Default") { MainTexture = tex, RenderQueue = 2450 };
        source.SetFloat("_Glow", 2f);
        source.SetColor("_Tint", Color.Blue);
        // The copy takes the values set so far; the writes after it must not reach the source,
        // whose colour stays white.
        var copy = new Material(source);
        copy.SetFloat("_Glow", 3f);
        copy.Color = Color.Red;
        Assert.Equal(2f, source.GetFloat("_Glow"));
        Assert.Equal(3f, copy.GetFloat("_Glow"));
        Assert.Equal(Color.White, source.Color);
        Assert.Equal(Color.Blue, copy.GetColor("_Tint"));
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(2450, copy.RenderQueue);
        Assert.True(copy.HasProperty("_Tint"));
        Assert.False(copy.HasProperty("_Missing"));
        copy.SetColor("_Color", Color.Green);
        Assert.Equal(Color.Green, copy.Color);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole triangles")]
    [InlineData(new[] { 0, 1, 3 }, "names no vertex")]
    [InlineData(new[] { 0, -1, 2 }, "names no vertex")]
    public void BadTrianglesAreRefusedWithAClearMessage(int[] triangles, string expected)
    {
        // Three vertices allow indices 0 to 2, so 3 and −1 name no vertex, and two indices cannot
        // form a triangle.
        var mesh = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles, 0));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTrianglesAndBoundsFollowVertices()
    {
        var mesh = new Mesh { Vertices = [new(-1, 0, 2), new(3, 1, 0), new(0, 5, -1), new(1, 1, 1)] };
        // Each axis is taken separately: the smallest X comes from the first vertex and the
        // smallest Z from the third.
        Assert.Equal(new Vector3(-1, 0, -1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, 5, 2), mesh.Bounds.Max);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 2, 3], 1);
        Assert.Equal([1, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(6, mesh.TriangleIndexCount);
        // Triangles joins the submeshes in index order, 3 + 3 = 6 entries.
        Assert.Equal([0, 1, 2, 1, 2, 3], mesh.Triangles);
        var v = mesh.Version;
        // New vertices must raise Version, the sign that the mesh changed, and recompute the
        // bounds; a single point has size zero.
        mesh.Vertices = [Vector3.Zero];
        Assert.True(mesh.Version > v);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Size);
    }

    [Fact]
    public void MaterialsRepeatTheLastForExtraSubMeshes()
    {
        using var t = new TestHost();
        var a = new Material();
        var b = new Material();
        var r = new GameObject().AddComponent<MeshRenderer>();
        r.Materials = [a, b];
        Assert.Same(a, r.MaterialFor(0));
        Assert.Same(b, r.MaterialFor(1));
        // Index 5 is past the two materials, so the last one is used again.
        Assert.Same(b, r.MaterialFor(5));
    }
}
