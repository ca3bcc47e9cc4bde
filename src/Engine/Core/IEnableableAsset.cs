namespace Quarnel.Engine;

/// <summary>
/// An asset that sets itself up each time the engine enables it: when <see cref="Resources"/> first loads it,
/// and again at every scene load that replaces the scenes (<see cref="Resources.EnableLoadedAssets"/>).
/// </summary>
public interface IEnableableAsset
{
    void OnEnable();
}
