using Quarnel.Engine;

namespace Quarnel.Core.Values;

/// <summary>Passes a value asset's changes to a scene-wired action while enabled (and its current value on enabling when asked).</summary>
public class GenericValueListener<T, R> : Behaviour
    where T : GenericValue<R>
{
    public T? value;
    public bool invokeOnEnable;
    public SceneAction<R> action = new();

    protected override void OnEnable()
    {
        if (value is null)
        {
            return;
        }
        if (invokeOnEnable)
        {
            action.Invoke(value.Value);
        }
        value.OnChange += Respond;
    }

    protected override void OnDisable()
    {
        if (value is not null)
        {
            value.OnChange -= Respond;
        }
    }

    private void Respond(R changed) => action.Invoke(changed);
}
