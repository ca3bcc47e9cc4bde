using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A checkpoint marker: reports the pass and plays its own celebration (its balloons burst, the marker bounces).</summary>
public sealed class Checkpoint : CollectableScript
{
    public BalloonSystem? balloons;

    /// <summary>The marker's animator; its trigger "Collected" plays the bounce of a passed checkpoint.</summary>
    public Animator? animator;

    protected override void Start()
    {
        base.Start();
        if (animator is null)
        {
            animator = GameObject.AddComponent<Animator>();
            animator.UseUnscaledTime = false;
            animator.AddState("Idle");
            animator.AddState("Collected")
                .Scale(Transform, 1f, 1.22f, 0f, 0.16f, Ease.OutQuad)
                .Scale(Transform, 1.22f, 1f, 0.16f, 0.34f, Ease.OutBack);
            animator.AddTransition(null, "Collected").OnTrigger("Collected");
            animator.DefaultState = "Idle";
        }
    }

    public override void OnCollected()
    {
        levelManager?.OnCheckpointCollected(this);
        animator?.SetTrigger("Collected");
        // The marker stays; only its balloons burst.
        StopAnimating();
    }
}
