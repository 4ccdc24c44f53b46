using Engine;

namespace Game.session;

/// <summary>Device name and game version; a single instance that survives scene loads. No component reads its fields.</summary>
public class deviceInfo : Behaviour
{
    public string device = "";
    public string gameversion = "1.00";
    public bool deny;

    public static deviceInfo? instance => SingleInstance<deviceInfo>.Get();

    protected override void Awake() => SingleInstance<deviceInfo>.Claim(this);
}
