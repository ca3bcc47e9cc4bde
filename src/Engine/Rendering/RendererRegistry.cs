/*
 * Keeps enabled renderers in a dense list where each one stores its own index, so removal needs no
 * search. Add also makes sure the current host has a subsystem whose LateFrame runs
 * UpdateVisibility. That pass tests each renderer against the main camera and calls behaviours
 * only when the result differs from the stored IsVisible.
 */
namespace Quarnel.Engine.Rendering;

/// <summary>Every enabled renderer, and the visibility test that runs after LateUpdate.</summary>
public static class RendererRegistry
{
    private static readonly List<Renderer> Items = new();
    private static Renderer[] _snapshot = [];
    private static EngineHost? _hostWithVisibility;

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public static IReadOnlyList<Renderer> All => Items;

    internal static void Add(Renderer r)
    {
        // A slot of zero or more means the renderer is already listed, so a repeated Add changes
        // nothing.
        if (r.registrySlot >= 0)
        {
            return;
        }
        r.registrySlot = Items.Count;
        Items.Add(r);
        EnsureVisibilitySystem();
    }

    internal static void Remove(Renderer r)
    {
        var slot = r.registrySlot;
        if (slot < 0)
        {
            return;
        }
        // The last renderer fills the gap, so order is not kept: removing A from [A, B, C] leaves
        // [C, B].
        var last = Items[^1];
        Items[slot] = last;
        last.registrySlot = slot;
        Items.RemoveAt(Items.Count - 1);
        // Must follow the slot write above: when r is itself the last item, both writes hit the
        // same renderer and -1 has to win.
        r.registrySlot = -1;
    }

    /// <summary>Tests every renderer against the main camera and tells behaviours on objects whose visibility changed.</summary>
    public static void UpdateVisibility()
    {
        var cam = Camera.Main;
        var planes = cam is null ? default : FrustumPlanes.Create(cam.ViewProjectionMatrix);
        // Without a main camera nothing counts as visible, so renderers that were visible get
        // OnBecameInvisible.
        var mask = cam?.CullingMask ?? 0;
        // Callbacks may enable or disable renderers, so walk a snapshot (kept between frames: no garbage).
        var count = Items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Renderer[Math.Max(count, _snapshot.Length * 2)];
        }
        Items.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            // An earlier callback in this pass may have removed this renderer, which its negative
            // slot shows.
            if (r.registrySlot < 0 || r.GameObjectOrNull is not { } go)
            {
                continue;
            }
            var visible = cam is not null && (mask & (1 << go.Layer)) != 0 && r.HasContent && planes.Intersects(r.Bounds);
            if (visible != r.IsVisible)
            {
                r.IsVisible = visible;
                SendVisibility(r, visible);
            }
        }
        // Drops the references so the reused array does not keep removed renderers alive.
        Array.Clear(_snapshot, 0, count);
    }

    internal static void SendVisibility(Renderer r, bool visible)
    {
        if (r.GameObjectOrNull is not { } go)
        {
            return;
        }
        // Iterates over a copy because a callback may add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour { isDestroyed: false } b)
            {
                try
                {
                    if (visible)
                    {
                        b.OnBecameVisible();
                    }
                    else
                    {
                        b.OnBecameInvisible();
                    }
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    private static void EnsureVisibilitySystem()
    {
        var host = EngineHost.Current;
        if (host is null || ReferenceEquals(host, _hostWithVisibility))
        {
            return;
        }
        _hostWithVisibility = host;
        if (host.GetSubsystem<VisibilitySubsystem>() is null)
        {
            host.AddSubsystem(new VisibilitySubsystem());
        }
    }

    private sealed class VisibilitySubsystem : IEngineSubsystem
    {
        public int Order => 1000;

        public void LateFrame() => UpdateVisibility();

        public void Shutdown() => Items.Clear();
    }
}
