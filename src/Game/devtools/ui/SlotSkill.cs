/*
 * Holds plain data; the parameterless constructor leaves blank strings and nulls, which lets
 * GroupSkill fill a page with empty entries.
 */
using Engine.UI;

namespace Game.devtools.ui;

/// <summary>An early skill-bar entry: its button, icon, images and cooldown.</summary>
public class SlotSkill
{
    public string skillname = "";
    public Button? button;
    public Sprite? icon;
    public string prefab = "";
    public string skillId = "";
    public Image? image;
    public Image? CDimg;
    public float cooldown;
    public float maxcooldown;

    public SlotSkill()
    {
    }

    /// <summary>
    /// Leaves icon, prefab, skillId and CDimg at their defaults, so a caller that needs them sets
    /// them afterwards.
    /// </summary>
    public SlotSkill(string name, Button? button, Image? image, float maxcooldown)
    {
        skillname = name;
        this.button = button;
        this.image = image;
        this.maxcooldown = maxcooldown;
        cooldown = 0;
    }
}
