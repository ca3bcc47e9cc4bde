using System.Collections;
using Quarnel.Engine;

/// <summary>The celebration at a checkpoint or the finish: cheering, then the balloons burst one by one in confetti.</summary>
public sealed class BalloonSystem : Behaviour
{
    private const float FirstDelaySeconds = 0.05f;

    public List<GameObject> balloonsScript = new();
    public int count = -1;
    public float delay = FirstDelaySeconds;
    /// <summary>Makes the confetti burst at a balloon (the look is built by the scene).</summary>
    public Action<GameObject>? confetti;
    public bool celebrated;

    public void Celebrate()
    {
        celebrated = true;
        RunAudio.PlayEffectAt(RunAudio.Cheering, 1, Transform.Position);
        if (count <= 0)
        {
            StartRoutine(Burst());
        }
    }

    private IEnumerator Burst()
    {
        count += 1;
        while (count < balloonsScript.Count)
        {
            yield return new WaitForSeconds(delay);
            var balloon = balloonsScript[count];
            if (balloon is not null && balloon != null)
            {
                confetti?.Invoke(balloon);
                RunAudio.PlayEffectAt(RunAudio.Fireworks, 1, Transform.Position);
                Destroy(balloon);
            }
            delay = RunRandom.Range(0.1f, 0.25f);
            count += 1;
        }
    }
}
