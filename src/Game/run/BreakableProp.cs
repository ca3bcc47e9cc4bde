using System.Numerics;
using Quarnel.Engine;

/// <summary>
/// A prop that breaks: it throws its debris at its own place, plays its sound through the run controller and is
/// gone. The kinds differ only in what breaks them.
/// </summary>
public abstract class BreakableProp : Behaviour
{
    public string sfx = "";
    public Color debrisColor = PropArt.Wood;
    public int debrisCount = 24;
    public bool visible;
    public bool broken;

    protected override void OnBecameVisible() => visible = true;

    protected override void OnBecameInvisible() => visible = false;

    public void Break()
    {
        if (broken)
        {
            return;
        }
        broken = true;
        PropEffects.Debris(Transform.Position + new Vector3(0, 0.4f, 0), debrisColor, debrisCount);
        if (sfx.Length > 0)
        {
            LevelManager.Current?.PlaySfxClip(sfx, 1);
        }
        Destroy(GameObject);
    }
}
