namespace Game.session.catalogue;

/// <summary>Catalogue definition of an NPC; <see cref="model"/> names its model template.</summary>
public class Npc
{
    public int npcid;
    public string npcname = "";
    public NpcType npctype;
    public string model = "";
}
