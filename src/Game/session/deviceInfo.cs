using Engine;

namespace Game.session;

#pragma warning disable IDE1006 // the name the game's code calls it by
/// <summary>Device name and game version; a single instance that survives scene loads. No component reads its fields.</summary>
public class deviceInfo : Behaviour
#pragma warning restore IDE1006
{
    public string device = "";
    public string gameversion = "1.00";
    public bool deny;

    public static deviceInfo? instance => SingleInstance<deviceInfo>.Get();

    protected override void Awake() => SingleInstance<deviceInfo>.Claim(this);
}
