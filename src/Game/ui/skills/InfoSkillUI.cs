/*
 * Shows one skill in the detail panel and ties the upgrade and delete buttons to it. UpdateData
 * runs again for each skill shown, so it rewrites the labels, shows or hides the optional lines
 * and replaces the button listeners. A click goes to DatabaseManager as a request and then hides
 * the panel through SkillDisplay.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.startup;

namespace Game.ui.skills;

/// <summary>The skill detail: costs, range, cooldown, area and description, with the upgrade and delete buttons.</summary>
public class InfoSkillUI : Behaviour
{
    public const int TopLevel = 5;

    public Text? txtname, txthpcost, txtmpcost, txtrange, txtcooldown, txthittype, txtdesc;
    public Image? image;
    public Button? btnupgrade;
    /// <summary>The marker of the top level.</summary>
    public GameObject? btnmax;
    public Button? btndelete;
    public Skill? selectskill;

    /// <summary>A skill not learned reads as level 1; a basic skill has neither upgrade nor delete.</summary>
    public void UpdateData(Skill skill)
    {
        selectskill = skill;
        var db = DatabaseManager.instance;
        var level = db?.FindUserSkillBySkillId(skill.skillid)?.level ?? 1;
        Set(txtname, skill.skillname);
        if (image is not null) image.sprite = SkillIcons.Get(skill.skillicon, skill.skillname);
        // A cost of 0 leaves the old text in place, because the label's parent, the line that also
        // holds the caption, is hidden next.
        if (skill.hpcost > 0) Set(txthpcost, skill.hpcost.ToString());
        txthpcost?.transform.parent?.gameObject.SetActive(skill.hpcost > 0);
        Set(txtmpcost, skill.mpcost.ToString());
        Set(txtrange, skill.distance.ToString());
        Set(txtcooldown, skill.maxcooldown + " sec");
        Set(txthittype, skill.hittype.ToString());
        Set(txtdesc, skill.skilldesc);
        if (skill.basickskill)
        {
            btnupgrade?.gameObject.SetActive(false);
            btndelete?.gameObject.SetActive(false);
            return;
        }
        // Marker and upgrade button exclude each other: level 4 shows the button, level 5 the
        // marker.
        btnmax?.SetActive(level >= TopLevel);
        btnupgrade?.gameObject.SetActive(level < TopLevel);
        btndelete?.gameObject.SetActive(true);
        // The panel is reused, so without this a click would also upgrade the skills shown
        // earlier.
        btnupgrade?.onClick.RemoveAllListeners();
        btnupgrade?.onClick.AddListener(() =>
        {
            Log.Info("Upgrade");
            DatabaseManager.instance?.UpgradeSkillRequest(skill.skillid);
            SkillDisplay.instance?.HideSkillInfo();
        });
        btndelete?.onClick.RemoveAllListeners();
        // The delete request waits for a click on the popup's confirm button.
        btndelete?.onClick.AddListener(() => CanvasManager.instance?.ShowPopupConfirm("Delete Skill", confirm => confirm.onClick.AddListener(() =>
        {
            DatabaseManager.instance?.DeleteSkillRequest(skill.skillid);
            SkillDisplay.instance?.HideSkillInfo();
        })));
    }

    static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
