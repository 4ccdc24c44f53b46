using Engine;

namespace Game.session.catalogue;

/// <summary>
/// The authored display lists beside the catalogue. Icons, materials and models are asset names;
/// the index rules live in <see cref="Catalogue"/>.
/// </summary>
public class DisplayLists
{
    public List<JobIcon> jobicons = new();
    public List<string> famerankicons = new();
    public List<Color> chatcolors = new();
    public List<string> minimapmaticons = new();
    public List<string> prefabchars = new();
}
