/*
 * Assembles the character creation screen in code: the shell, the model stage, then one panel of
 * controls on a canvas over the 3D view. A single CodeChooseCharacter receives the models, the job
 * label and the nickname field, and its methods are the click handlers. It therefore has to exist
 * before the controls are made.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.startup;

/// <summary>Builds "Scene Create Character": the model stage, the nation, gender and job choices, the nickname and create.</summary>
public static class CreateCharacterScene
{
    public static void Build()
    {
        // The template must already be registered, as SplashScene does when it finds it missing;
        // there is no fallback here.
        Engine.Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name)!);
        var models = CharacterModels.Stage(CharacterSelectionScene.ModelSpot);
        var choose = new GameObject("CodeChooseCharacter").AddComponent<CodeChooseCharacter>();
        choose.MainPlayer = models;

        var root = ScreenStyle.Overlay("CreateCanvas");
        // At 440 wide and centred on -390, the panel spans -610 to -170, which keeps it clear of a
        // model standing right of the centre.
        var panel = ScreenStyle.Panel(root, "Choices", new Vector2(440, 620), new Vector2(-390, -20)).transform;
        ScreenStyle.Label(panel, "Header", "New character", 32, new Vector2(400, 50), new Vector2(0, 270));

        ScreenStyle.Label(panel, "NationLabel", "Nation", 22, new Vector2(400, 30), new Vector2(0, 215));
        // Three buttons 124 wide, set 134 apart, leave gaps of 10.
        ScreenStyle.Button(panel, "HumanButton", "Human", new Vector2(124, 50), new Vector2(-134, 170), ScreenStyle.PlainColour, choose.SetHumanRaces);
        ScreenStyle.Button(panel, "AkhanButton", "Akhan", new Vector2(124, 50), new Vector2(0, 170), ScreenStyle.PlainColour, choose.SetAkhanRaces);
        ScreenStyle.Button(panel, "NeoButton", "Neo", new Vector2(124, 50), new Vector2(134, 170), ScreenStyle.PlainColour, choose.SetNeoRaces);

        ScreenStyle.Label(panel, "GenderLabel", "Gender", 22, new Vector2(400, 30), new Vector2(0, 110));
        ScreenStyle.Button(panel, "MaleButton", "Male", new Vector2(190, 50), new Vector2(-100, 65), ScreenStyle.PlainColour, () => choose.ChangeGender(true));
        ScreenStyle.Button(panel, "FemaleButton", "Female", new Vector2(190, 50), new Vector2(100, 65), ScreenStyle.PlainColour, () => choose.ChangeGender(false));

        ScreenStyle.Label(panel, "JobLabel", "Job", 22, new Vector2(400, 30), new Vector2(0, 5));
        ScreenStyle.Button(panel, "PrevJobButton", "<", new Vector2(60, 50), new Vector2(-160, -40), ScreenStyle.PlainColour, choose.PrevJob);
        // Starts empty and is handed to choose, unlike the fixed captions around it.
        choose.txtclassname = ScreenStyle.Label(panel, "JobName", "", 28, new Vector2(240, 50), new Vector2(0, -40));
        ScreenStyle.Button(panel, "NextJobButton", ">", new Vector2(60, 50), new Vector2(160, -40), ScreenStyle.PlainColour, choose.NextJob);

        choose.inputnick = ScreenStyle.Field(panel, "Nickname", "nickname", new Vector2(0, -120));
        var create = ScreenStyle.Button(panel, "CreateButton", "Create", new Vector2(380, 56), new Vector2(0, -195), ScreenStyle.StartColour, choose.RegisterNewCharacter);
        ScreenStyle.Button(panel, "BackButton", "Back", new Vector2(380, 48), new Vector2(0, -260), ScreenStyle.PlainColour, choose.LoadCharacterSelection);
        // Create is the form's default button, so its reference is kept while those of the other
        // buttons are dropped.
        panel.gameObject.AddComponent<Form>().defaultButton = create;
    }
}
