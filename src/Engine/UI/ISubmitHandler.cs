namespace Quarnel.Engine.UI;

/// <summary>Told when Return or the gamepad's first button is pressed while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
