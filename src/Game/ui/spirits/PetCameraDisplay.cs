using Engine;
using Engine.Rendering;

namespace Game.ui.spirits;

/// <summary>The spirit panel's 3D preview: child i of <see cref="content"/> is the model of the spirit whose id is i.</summary>
public class PetCameraDisplay : Behaviour
{
    public static PetCameraDisplay? instance;

    public Transform? content;
    public Camera? previewcamera;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows child <paramref name="index"/> only; an index without a child shows none.</summary>
    public void ChangeContent(int index)
    {
        if (content is null) return;
        for (var i = 0; i < content.childCount; i++) SetShown(content.GetChild(i).gameObject, i == index);
    }

    public void HideContent()
    {
        if (content is null) return;
        for (var i = 0; i < content.childCount; i++) SetShown(content.GetChild(i).gameObject, false);
    }

    static void SetShown(GameObject child, bool shown)
    {
        if (child.activeSelf != shown) child.SetActive(shown);
    }
}
