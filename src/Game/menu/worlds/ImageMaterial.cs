using Quarnel.Engine.UI;

/// <summary>A material put on (or taken off) a set of graphics at once: the locked look of a level button.</summary>
public sealed class ImageMaterial
{
    private bool _applied;

    public UiMaterial material = UiMaterial.Locked;
    public List<Graphic> images = new();

    public bool applied
    {
        get => _applied;
        set
        {
            _applied = value;
            foreach (var g in images)
            {
                g.Material = value ? material : null;
            }
        }
    }
}
