using Engine;
using Game.session.records;

namespace Game.session.catalogue;

/// <summary>The icon and background colour shown for a job.</summary>
public class JobIcon
{
    public JobType jobtype;
    public string icon = "";
    public Color bgcolor = Color.white;
}
