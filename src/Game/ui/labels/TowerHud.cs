using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>The overhead label of a nation tower: its name and HP bar.</summary>
public class TowerHud : Behaviour
{
    public Slider? hpslider;
    public Image? hpfill;
    public Text? txtname;
    public GameObject? hpui;
    public Transform? target;
    public Vector3 offset;
}
