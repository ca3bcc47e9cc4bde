/*
 * Builds a ghost object from renderers that share a paint, a particle system and a part marked
 * IGhostHidden, then adds GhostRenderer and checks what it did to them. After the first frame the
 * dust and the marked part must be off; after SetOutfitAsync and another frame the renderers must
 * hold see-through copies of their materials.
 */
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

namespace Quarnel.Game.Tests.Ghosts;

public sealed class GhostRendererTests : IDisposable
{
    private readonly GhostTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GhostTurnsSeeThroughWithSharedCopiesAndNoDust()
    {
        // Used by two renderers, one of them inactive, so paint and tyre must give exactly two
        // copies, with the paint copy shared.
        var paint = new Material(name: "paint") { Color = Color.Red };
        var tyre = new Material(name: "tyre");
        var root = new GameObject("Ghost");
        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Materials = [paint, tyre];
        var spare = new GameObject("spare");
        spare.Transform.SetParent(root.Transform);
        spare.AddComponent<MeshRenderer>().Materials = [paint];
        spare.SetActive(false);
        var dust = new GameObject("dust");
        dust.Transform.SetParent(root.Transform);
        var dustParticles = dust.AddComponent<ParticleSystem>();
        var shadow = new GameObject("shadow");
        shadow.Transform.SetParent(root.Transform);
        var shadowCaster = shadow.AddComponent<HiddenOnGhosts>();

        var ghost = root.AddComponent<GhostRenderer>();
        _host.Frames(1);
        Assert.False(dust.ActiveSelf || dustParticles.IsPlaying);
        Assert.False(shadowCaster.Enabled);

        _host.RunUntil(ghost.SetOutfitAsync("outfit", "hat", "livery"));
        // Set before one more frame, after which the materials must carry it as _Alpha.
        ghost.alpha = 0.3f;
        _host.Frames(1);

        Assert.Equal(2, ghost.ghostMaterials.Count);
        var paintCopy = bodyRenderer.Materials[0];
        Assert.NotSame(paint, paintCopy);
        Assert.Same(paintCopy, spare.GetComponent<MeshRenderer>()!.Materials[0]);
        Assert.All(ghost.ghostMaterials, m => Assert.Equal((GhostRenderer.GhostShader, GhostRenderer.GhostRenderQueue, 0.3f), (m.Shader, m.RenderQueue, m.GetFloat("_Alpha"))));
        Assert.All(ghost.ghostMaterials, m => Assert.True(m.DepthPrepass, "the ghost fades as one body"));
        Assert.True(paintCopy.Color.R > paintCopy.Color.G && paintCopy.Color.G > 0.2f, $"the ghost's paint {paintCopy.Color} is a pale red");
        // The original paint keeps its colour and alpha, which holds only because the ghost works
        // on copies.
        Assert.Equal(Color.Red, paint.Color);
        Assert.Equal(1f, paint.GetFloat("_Alpha"));

        // A second call must recognise the copies already in place; copying them again would
        // replace the instance checked below.
        ghost.ReplaceMaterials();
        Assert.Same(paintCopy, bodyRenderer.Materials[0]);
        Assert.Equal(2, ghost.ghostMaterials.Count);
    }

    private sealed class HiddenOnGhosts : Behaviour, IGhostHidden
    {
    }
}
