using System.Text.Json.Nodes;
using Engine.Platform;

namespace Game.startup;

public sealed partial class CanvasPatch
{
    /// <summary>The version list ("Versions.txt"): one JSON object; other keys are ignored.</summary>
    public sealed class VersionData
    {
        /// <summary>The one client version that may play, compared exactly with the application's.</summary>
        public string version = "";
        public string versionmessage = "";
        /// <summary>True closes the game to every client version.</summary>
        public bool block;
        public string blockmessage = "";

        public static VersionData FromJson(JsonObject json) => new()
        {
            version = json.ReadString("version"),
            versionmessage = json.ReadString("versionmessage"),
            block = json.ReadBool("block"),
            blockmessage = json.ReadString("blockmessage"),
        };
    }
}
