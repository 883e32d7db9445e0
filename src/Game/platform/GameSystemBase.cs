namespace TesselPCC;

/// <summary>Base of an <see cref="IGameSystem"/>; a host fills in each service.</summary>
public abstract class GameSystemBase : IGameSystem
{
    public abstract void Init(params object?[] args);

    public abstract void ShowApp(params object?[] args);

    public abstract void HideApp(params object?[] args);

    public abstract void ShowToast(params object?[] args);

    public abstract void QuitGame(params object?[] args);
}
