using Engine;
using Engine.UI;

namespace Game.ui.skills;

/// <summary>The bar's icons, drawn from each catalogue icon name with the entry's initials; made once per name.</summary>
public static class SkillIcons
{
    static readonly Dictionary<string, Sprite> made = new();
    static readonly Color Face = new(0.18f, 0.2f, 0.3f);

    public static Sprite Get(string icon, string caption)
    {
        if (made.TryGetValue(icon, out var sprite)) return sprite;
        var initials = string.Concat(caption.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(2).Select(w => char.ToUpperInvariant(w[0])));
        return made[icon] = Sprite.Icon(icon, initials.Length > 0 ? initials : "?", Face, Color.white);
    }
}
