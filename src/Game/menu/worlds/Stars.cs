using System.Collections;
using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>A level's three stars with their goals: finish, target time and coins; or, for a world's last level, two checkpoints and the finish.</summary>
public sealed class Stars : Behaviour
{
    private const float DefaultDelay = 0.5f;

    private Star? star1;
    private Star? star2;
    private Star? star3;
    private readonly float delay = DefaultDelay;
    private int clipCounter;

    /// <summary>One clip per revealed star, played in turn.</summary>
    public AudioClip[] audioClips = [];

    public Star? this[int index] => index switch { 0 => star1, 1 => star2, 2 => star3, _ => null };

    /// <summary>Sets the goals for <paramref name="level"/> and the outlines of the stars earned in <paramref name="score"/>; hides the filled stars.</summary>
    public void Prepare(Level level, PlayerState.Score? score = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var s in All())
        {
            s.SetStarState(false, animate: true);
        }
        if (level.last)
        {
            star1?.SetCheckpoint(level.checkpoint1);
            star2?.SetCheckpoint(level.checkpoint2);
            star3?.SetFinish((int)level.length);
        }
        else
        {
            star1?.SetFinish((int)level.length);
            star2?.SetTime(level.targetTime);
            star3?.SetCoins(level.coins);
        }
        star1?.SetPreviousStarState(score is { Star1: true });
        star2?.SetPreviousStarState(score is { Star2: true });
        star3?.SetPreviousStarState(score is { Star3: true });
    }

    /// <summary>Shows the stars of <paramref name="score"/> at once.</summary>
    public void Show(PlayerState.Score? score)
    {
        star1?.SetStarState(score is { Star1: true }, animate: false);
        star2?.SetStarState(score is { Star2: true }, animate: false);
        star3?.SetStarState(score is { Star3: true }, animate: false);
    }

    /// <summary>Reveals the earned stars one by one in real time, then runs <paramref name="callback"/>.</summary>
    public void ShowAnimated(PlayerState.Score score, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(score);
        StartRoutine(Reveal(score, callback));
    }

    public void OnAnimationEvent(int tag)
    {
        if (audioClips.Length > 0 && AudioManager.HasInstance)
        {
            AudioManager.PlaySfxClip(audioClips[Math.Min(clipCounter, audioClips.Length - 1)], 1);
        }
        clipCounter++;
    }

    private IEnumerator Reveal(PlayerState.Score score, Action? callback)
    {
        clipCounter = 0;
        var any = false;
        if (score.Star1)
        {
            star1?.SetStarState(true);
            any = true;
        }
        if (score.Star2)
        {
            if (any)
            {
                yield return new WaitForSecondsRealtime(delay);
            }
            star2?.SetStarState(true);
            any = true;
        }
        if (score.Star3)
        {
            if (any)
            {
                yield return new WaitForSecondsRealtime(delay);
            }
            star3?.SetStarState(true);
            any = true;
        }
        if (callback is null)
        {
            yield break;
        }
        if (any)
        {
            yield return new WaitForSecondsRealtime(delay);
        }
        callback();
    }

    private IEnumerable<Star> All() => new[] { star1, star2, star3 }.Where(s => s is not null)!;

    /// <summary>Builds a row of three stars under <paramref name="parent"/>.</summary>
    public static Stars Create(Transform parent, float size, bool withGoals, float spacing = 10f, string name = "Stars")
    {
        var rt = Quarnel.Engine.UI.UiFactory.CreateRect(name, parent);
        var row = rt.GameObject.AddComponent<Quarnel.Engine.UI.HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildAlignment = Quarnel.Engine.UI.TextAnchor.LowerCenter;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        var stars = rt.GameObject.AddComponent<Stars>();
        stars.star1 = Star.Create(rt.Transform, size, withGoals, "Star 1");
        stars.star2 = Star.Create(rt.Transform, withGoals ? size : size * 1.2f, withGoals, "Star 2");
        stars.star3 = Star.Create(rt.Transform, size, withGoals, "Star 3");
        foreach (var s in stars.All())
        {
            s.animationEvent = stars.OnAnimationEvent;
        }
        return stars;
    }
}
