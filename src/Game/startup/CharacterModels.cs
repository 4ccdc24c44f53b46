using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session;
using Color = Engine.Color;

namespace Game.startup;

/// <summary>
/// The 30 character models of the account screens, in model-index order (job + 5 × nation, + 15 for a female):
/// a body in the nation's colour, a head, the job's gear in the job's colour; women are slimmer and wear their hair long.
/// </summary>
public static class CharacterModels
{
    static readonly Color[] NationColours = [new(0.25f, 0.45f, 0.85f), new(0.8f, 0.3f, 0.2f), new(0.2f, 0.7f, 0.55f)];
    static readonly Color[] JobColours = [new(0.75f, 0.75f, 0.8f), new(0.95f, 0.95f, 0.7f), new(0.55f, 0.4f, 0.25f), new(0.6f, 0.3f, 0.85f), new(0.85f, 0.85f, 0.9f)];
    static readonly Color Skin = new(0.95f, 0.8f, 0.65f);
    static readonly Color Hair = new(0.25f, 0.15f, 0.1f);

    // The job's gear: shape, local position and local scale (held in the right hand).
    static readonly (PrimitiveType shape, Vector3 position, Vector3 scale)[] Gear =
    [
        (PrimitiveType.Cube, new(-0.55f, 1.0f, 0.1f), new(0.1f, 0.7f, 0.55f)),
        (PrimitiveType.Cylinder, new(-0.55f, 1.0f, 0f), new(0.07f, 0.8f, 0.07f)),
        (PrimitiveType.Cube, new(-0.55f, 1.0f, 0.3f), new(0.12f, 0.15f, 0.7f)),
        (PrimitiveType.Sphere, new(-0.6f, 1.25f, 0.15f), new(0.3f, 0.3f, 0.3f)),
        (PrimitiveType.Cube, new(-0.55f, 1.3f, 0f), new(0.06f, 1.1f, 0.14f)),
    ];

    /// <summary>Builds the 30 models, hidden, as children of <paramref name="parent"/>.</summary>
    public static void Build(Transform parent)
    {
        for (var index = 0; index < Catalogue.CharacterModelCount; index++)
        {
            var male = index < 15;
            var nation = index % 15 / 5;
            var job = index % 5;
            var model = new GameObject($"{(Races)nation} {(JobType)job} {(male ? "male" : "female")}", parent);
            Part(model.transform, PrimitiveType.Capsule, new Vector3(0, 1, 0), new Vector3(male ? 0.8f : 0.62f, 0.9f, male ? 0.6f : 0.5f), NationColours[nation]);
            Part(model.transform, PrimitiveType.Sphere, new Vector3(0, 2.15f, 0), new Vector3(0.5f, 0.5f, 0.5f), Skin);
            if (!male) Part(model.transform, PrimitiveType.Capsule, new Vector3(0, 2.0f, -0.15f), new Vector3(0.5f, 0.45f, 0.3f), Hair);
            var (shape, position, scale) = Gear[job];
            Part(model.transform, shape, position, scale, JobColours[job]);
            model.SetActive(false);
        }
    }

    static void Part(Transform model, PrimitiveType shape, Vector3 position, Vector3 scale, Color colour)
    {
        var part = GameObject.CreatePrimitive(shape);
        part.transform.SetParent(model, worldPositionStays: false);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        part.GetComponent<MeshRenderer>()!.material = new Material(shape.ToString(), colour);
    }

    /// <summary>Hides every model under <paramref name="parent"/>.</summary>
    public static void HideAll(Transform parent)
    {
        foreach (var child in parent.Children) child.gameObject.SetActive(false);
    }

    /// <summary>Hides every model and shows the one of the record's nation, job and gender.</summary>
    public static void Show(Transform parent, UserData record)
    {
        HideAll(parent);
        var index = Catalogue.GetPlayerChildNumber((int)record.selectrace, (int)record.selectjob, record.isMale);
        if (index >= 0 && index < parent.childCount) parent.GetChild(index).gameObject.SetActive(true);
        else Log.Warning($"no character model {index}");
    }
}
