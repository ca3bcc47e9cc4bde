using Quarnel.Engine;

/// <summary>Sits on a child of the modal panel that carries its own show and hide animations, and forwards their ends.</summary>
public sealed class ModalNestedPanel : Behaviour
{
    private ModalPanel? modalPanel;

    protected override void Awake()
    {
        modalPanel = GetComponentInParent<ModalPanel>();
    }

    public void OnShowAnimationEnd() => modalPanel?.OnShowAnimationEnd();

    public void OnHideAnimationEnd()
    {
        GameObject.SetActive(false);
        modalPanel?.OnHideAnimationEnd();
    }
}
