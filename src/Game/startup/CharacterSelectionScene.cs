/*
 * Assembles the character selection screen in code and wires it to one CodeCharacterSelection,
 * which does the work once the scene runs. Build creates the component early, because the buttons
 * bind to its methods and the helpers fill its fields. The slots and the delete popup are left
 * inactive; the component shows them when it has characters to list or a deletion to confirm.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.startup;

/// <summary>Builds "Scene Character Selection": the model stage, the five slots, the action buttons and the delete popup.</summary>
public static class CharacterSelectionScene
{
    public static readonly Vector3 ModelSpot = new(-1.1f, 0, 0);

    public static void Build()
    {
        Engine.Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name)!);
        var models = CharacterModels.Stage(ModelSpot);
        var selection = new GameObject("CodeCharacterSelection").AddComponent<CodeCharacterSelection>();
        // CodeCharacterSelection uses MainPlayer and every slot in its Start without null checks,
        // so Build must assign them all before that runs.
        selection.MainPlayer = models;

        var root = ScreenStyle.Overlay("SelectionCanvas");
        ScreenStyle.Label(root, "Title", "Choose your character", 36, new Vector2(700, 60), new Vector2(-250, 320));
        // Fills the whole array, whose length is the same SlotCount; a gap would break
        // RefreshCharSlotContent.
        for (var i = 0; i < CodeCharacterSelection.SlotCount; i++)
            selection.charslotsui[i] = Slot(root, i);

        var actions = UIBuilder.Node(root, "Actions", new Vector2(260, 330), new Vector2(480, -150)).transform;
        ScreenStyle.Button(actions, "StartButton", "Start", new Vector2(240, 64), new Vector2(0, 120), ScreenStyle.StartColour, selection.StartPlayCharacter);
        ScreenStyle.Button(actions, "CreateButton", "Create", new Vector2(240, 56), new Vector2(0, 45), ScreenStyle.PrimaryColour, selection.LoadCreateCharacter);
        ScreenStyle.Button(actions, "DeleteButton", "Delete", new Vector2(240, 56), new Vector2(0, -25), ScreenStyle.DangerColour, selection.ShowDeletePopUp);
        ScreenStyle.Button(actions, "LogoutButton", "Logout", new Vector2(240, 56), new Vector2(0, -95), ScreenStyle.PlainColour, selection.Logout);

        // Comes last so that the popup lies over the slots and buttons built on the same root.
        BuildDeletePopup(root, selection);
    }

    // The slot object: the job-coloured frame, an inner panel with the icon, the name and the fame; behind the frame
    // the bright rim that marks the chosen slot.
    static CharSlotSelectUI Slot(Transform root, int index)
    {
        // Slots are 115 apart: index 0 sits at y 200, index 1 at 85 and index 4 at -260. The
        // 114-high rims therefore stay 1 unit clear of each other.
        var position = new Vector2(-420, 200 - index * 115);
        // At 374 by 114 the rim shows 7 units on each side of the 360 by 100 frame. It is a
        // sibling of the frame, not a child, so hiding the slot does not hide it; MarkChosen
        // checks the slot's active flag for that reason.
        var mark = UIBuilder.Panel(root, "Slot" + (index + 1) + "Chosen", ScreenStyle.MarkerColour, new Vector2(374, 114), position);
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        var frame = UIBuilder.Panel(root, "Slot" + (index + 1), Color.white, new Vector2(360, 100), position);
        // The button must share the object with CharSlotSelectUI, whose UpdateData finds it by
        // GetComponent and attaches the click there.
        frame.gameObject.AddComponent<Button>().targetGraphic = frame;
        var slot = frame.gameObject.AddComponent<CharSlotSelectUI>();
        slot.jobframe = frame;
        slot.chosenmark = mark.gameObject;
        // Leaves 6 units of the frame visible on each side as the job-coloured border.
        var inner = UIBuilder.Panel(frame.transform, "Inner", ScreenStyle.PanelColour, new Vector2(348, 88));
        // The panel and icon cover most of the frame, so they let the pointer through to its
        // button.
        inner.raycastTarget = false;
        slot.image = UIBuilder.Panel(inner.transform, "Icon", Color.white, new Vector2(70, 70), new Vector2(-128, 0));
        slot.image.raycastTarget = false;
        slot.txtname = ScreenStyle.Label(inner.transform, "Name", "", 28, new Vector2(240, 40), new Vector2(40, 16), TextAnchor.MiddleLeft);
        slot.txtfame = ScreenStyle.Label(inner.transform, "Fame", "", 20, new Vector2(240, 30), new Vector2(40, -22), TextAnchor.MiddleLeft);
        frame.gameObject.SetActive(false);
        return slot;
    }

    static void BuildDeletePopup(Transform root, CodeCharacterSelection selection)
    {
        // Stretched over the root as a dark, half-transparent layer behind the dialog; it is also
        // the object stored as deleteui, so switching it shows or hides the whole popup.
        var blocker = UIBuilder.Panel(root, "DeletePopup", new Color(0, 0, 0, 0.55f), Vector2.Zero, stretch: true);
        var panel = ScreenStyle.Panel(blocker.transform, "Panel", new Vector2(520, 300)).transform;
        ScreenStyle.Label(panel, "Text", "Delete this character?", 28, new Vector2(480, 60), new Vector2(0, 90));
        selection.inputpass = ScreenStyle.Field(panel, "Password", "account password", new Vector2(0, 15), password: true);
        ScreenStyle.Button(panel, "ConfirmButton", "Delete", new Vector2(200, 56), new Vector2(-110, -85), ScreenStyle.DangerColour, selection.DeleteCharacter);
        // Cancel only hides the popup and makes no request.
        ScreenStyle.Button(panel, "CancelButton", "Cancel", new Vector2(200, 56), new Vector2(110, -85), ScreenStyle.PlainColour, () => blocker.gameObject.SetActive(false));
        selection.deleteui = blocker.gameObject;
        blocker.gameObject.SetActive(false);
    }
}
