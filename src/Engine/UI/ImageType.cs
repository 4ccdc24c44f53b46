namespace Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite, stretched (nine-sliced when it has a border).</summary>
    Simple,
    /// <summary>Only the part given by the fill amount and method.</summary>
    Filled,
}
