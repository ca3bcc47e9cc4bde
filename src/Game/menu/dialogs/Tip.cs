using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>A small speech bubble with a hint; it pops in when shown and fades out when hidden.</summary>
public sealed class Tip : Behaviour
{
    public Animator? animator;
    public Text? text;

    protected override void OnEnable()
    {
        animator?.SetBool("Hide", false);
    }

    /// <summary>Shows the tip, with <paramref name="content"/> when given.</summary>
    public void Show(string? content = null)
    {
        if (content is not null && text is not null)
        {
            text.Content = content;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Lets the tip fade out (its animation deactivates it).</summary>
    public void Hide()
    {
        if (GameObject.ActiveSelf)
        {
            if (animator is null)
            {
                GameObject.SetActive(false);
                return;
            }
            animator.SetBool("Hide", true);
        }
    }

    /// <summary>Shows the tip with <paramref name="content"/>, or hides it at once.</summary>
    public void SetActive(bool active, string? content = null)
    {
        if (active)
        {
            Show(content);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Builds a hidden tip under <paramref name="parent"/>.</summary>
    public static Tip Create(Transform parent, string content = "", float width = 520f)
    {
        var panel = UiFactory.Panel(parent, "Tip", UiTheme.Secondary, UiTheme.SmallRadius + 6);
        panel.RaycastTarget = false;
        panel.RectTransform.SizeDelta = new Vector2(width, 84);
        var label = UiFactory.Label(panel.Transform, content, UiTheme.CaptionSize + 2, UiTheme.OnColor, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        label.RectTransform.Stretch(18, 6, 18, 6);
        var tip = panel.GameObject.AddComponent<Tip>();
        tip.text = label;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.AddState("Show").Scale(panel.Transform, 0.6f, 1f, 0, 0.3f, Ease.OutBack).Alpha(group, 0, 1, 0, 0.15f);
        animator.AddState("Idle").Scale(panel.Transform, 1f, 1.04f, 0, 0.6f, Ease.InOutQuad).Loop = true;
        animator.AddState("Hide").Alpha(group, 1, 0, 0, 0.2f).WhenEnded(() => panel.GameObject.SetActive(false));
        animator.AddTransition("Show", "Idle").AfterEnd();
        animator.AddTransition(null, "Hide").WhenBool("Hide", true);
        animator.DefaultState = "Show";
        tip.animator = animator;
        panel.GameObject.SetActive(false);
        return tip;
    }
}
