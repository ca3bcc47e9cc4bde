using Quarnel.Engine;

/// <summary>
/// The row of five rating stars. Pressing or entering a star highlights the stars up to it and takes its
/// position as the rating; releasing over the row submits it. Leaving a star forgets the rating and acts as
/// a release elsewhere, which un-highlights the stars up to it. Once submitted, the row no longer changes.
/// </summary>
public sealed class StarsScript : Behaviour
{
    public RateStarsPanel? parentPanel;
    private List<StarScript>? stars;

    public bool entered;
    public bool done;
    public int rate;

    public IReadOnlyList<StarScript> Stars => stars ??= Transform.Children.Select(c => c.GameObject.GetComponent<StarScript>()).OfType<StarScript>().ToList();

    public void OnPointerEnter(StarScript star)
    {
        if (done)
        {
            return;
        }
        Press(star);
        entered = true;
    }

    public void OnPointerDown(StarScript star)
    {
        if (!done)
        {
            Press(star);
        }
    }

    public void OnPointerUp(StarScript star)
    {
        if (done)
        {
            return;
        }
        if (entered && rate > 0)
        {
            done = true;
            parentPanel?.Rate(rate);
            return;
        }
        for (var i = 0; i <= IndexOf(star); i++)
        {
            Stars[i].highlighted = false;
        }
    }

    public void OnPointerExit(StarScript star)
    {
        if (!done)
        {
            rate = 0;
        }
        entered = false;
        OnPointerUp(star);
    }

    /// <summary>Focus from the keyboard or a gamepad: the stars up to <paramref name="star"/> light without a rating.</summary>
    public void Preview(StarScript star)
    {
        if (!done)
        {
            Light(IndexOf(star));
        }
    }

    public void Unpreview(StarScript star)
    {
        if (!done && !entered)
        {
            Light(-1);
        }
    }

    /// <summary>Submit on a focused star (Enter, gamepad A): rates with its position.</summary>
    public void Submit(StarScript star)
    {
        if (done)
        {
            return;
        }
        Press(star);
        done = true;
        parentPanel?.Rate(rate);
    }

    private void Press(StarScript star)
    {
        var index = IndexOf(star);
        if (index >= 0)
        {
            Light(index);
            rate = index + 1;
        }
    }

    private void Light(int upTo)
    {
        for (var i = 0; i < Stars.Count; i++)
        {
            Stars[i].highlighted = i <= upTo;
        }
    }

    private int IndexOf(StarScript star)
    {
        for (var i = 0; i < Stars.Count; i++)
        {
            if (Stars[i] == star)
            {
                return i;
            }
        }
        return -1;
    }
}
