namespace Game.devtools.ui;

/// <summary>A named page of 70 item entries.</summary>
public class GroupItemUI
{
    public const int Size = 70;

    public string key = "";
    public List<ItemUI> ItemList = Enumerable.Range(0, Size).Select(_ => new ItemUI()).ToList();
}
