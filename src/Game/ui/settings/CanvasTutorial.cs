using Engine;
using Engine.UI;
using Game.session;
using Game.ui.hud;
using Game.ui.inventory;
using Game.ui.skills;

namespace Game.ui.settings;

/// <summary>
/// The tutorial overlay: an opening screen, then nine panels that unlock the skill bar, place a skill from the skill
/// book, use it and use an item from the bag. It shows in every map until finished or skipped once on this device.
/// </summary>
public sealed class CanvasTutorial : Behaviour
{
    public const int PanelCount = 9;

    public GameObject? canvas, tutorstartui, skilldisplay, lockoptionui;
    public List<GameObject> tutorlistui = new();

    static DatabaseManager? db => DatabaseManager.instance;

    protected override void Start()
    {
        lockoptionui ??= SkillController.instance?.lockoptionui;
        skilldisplay ??= CanvasGameplay.instance?.skillbookui;
        canvas?.SetActive(db?.GetTutorialMode() ?? false);
    }

    public void StartTutor()
    {
        tutorstartui?.SetActive(false);
        Show(0, true);
    }

    public void SkipTutor()
    {
        canvas?.SetActive(false);
        db?.SetTutorialMode(false);
    }

    public void ButtonTutor1()
    {
        SkillController.instance?.SetLock();
        Next(0);
    }

    public void ButtonTutor2()
    {
        lockoptionui?.SetActive(false);
        skilldisplay?.SetActive(true);
        SkillDisplay.instance?.LoadOffenseSkill();
        CloseInventory();
        Next(1);
    }

    public void ButtonTutor3()
    {
        if (SkillDisplay.instance?.GetFirstSkill() is { } first) SkillController.instance?.SetSelectSkill(first);
        Next(2);
    }

    public void ButtonTutor4()
    {
        PressSlot(0);
        Next(3);
    }

    public void ButtonTutor5()
    {
        SkillController.instance?.SetLock();
        Next(4);
    }

    public void ButtonTutor6()
    {
        SkillController.instance?.SetLock();
        Next(5);
    }

    public void ButtonTutor7()
    {
        lockoptionui?.SetActive(false);
        skilldisplay?.SetActive(false);
        OpenInventory(true);
        Next(6);
    }

    // Panel 8 stays while 9 shows over it.
    public void ButtonTutor8()
    {
        ClickFirstItemSlot();
        Show(8, true);
    }

    public void ButtonTutor9()
    {
        PressSlot(1);
        Show(8, false);
        SkipTutor();
    }

    void Next(int panel)
    {
        Show(panel, false);
        Show(panel + 1, true);
    }

    void Show(int panel, bool shown)
    {
        if (panel < tutorlistui.Count) tutorlistui[panel].SetActive(shown);
        else Log.Warning($"no tutorial panel {panel + 1}: there are {tutorlistui.Count}");
    }

    // The press handlers of a slot of page 1, as a finger on it would run them.
    static void PressSlot(int position)
    {
        if (SkillController.instance is not { } bar || bar.groupskill.Count == 0) return;
        var slots = bar.groupskill[0].SkillList;
        if (position < slots.Count) slots[position].trigger?.OnPointerDown(new PointerEventData());
    }

    static void CloseInventory() => CanvasGameplay.instance?.CloseInventory();

    static void OpenInventory(bool withstatus) => CanvasGameplay.instance?.OpenInventory(withstatus);

    static void ClickFirstItemSlot()
    {
        if (InventoryDisplay.instance is { listitemslotui: [var first, ..] }) first.btnclick?.onClick.Invoke();
    }
}
