using Game.startup;

namespace Game.session;

// The connection's two notices, shown through the UI shell.
public partial class DatabaseManager
{
    static CanvasManager? shell => CanvasManager.instance;

    public void ShowNoInternetConnection() => shell?.ShowInfo("No Internet Connection", 2f);

    /// <summary>The error popup: its only button ends the application.</summary>
    public void ShowErrorConnection() => shell?.ShowError("No Server Connection");
}
