namespace TesselPCC;

/// <summary>System services of a host: set up, bring the app forward or hide it, toasts and quitting.</summary>
public interface IGameSystem
{
    void Init(params object?[] args);

    void ShowApp(params object?[] args);

    void HideApp(params object?[] args);

    void ShowToast(params object?[] args);

    void QuitGame(params object?[] args);
}
