using System.Numerics;
using Engine;
using Game.session.catalogue;
using Game.session.records;

namespace Game.startup;

/// <summary>
/// The 30 character models of the account screens: the same bodies the maps use, built from the catalogue's model
/// list (index = job + 5 × nation, + 15 for a female), all hidden but the one shown.
/// </summary>
public static class CharacterModels
{
    /// <summary>Builds every model of the catalogue's list, hidden, as children of <paramref name="parent"/>.</summary>
    public static void Build(Transform parent)
    {
        foreach (var name in Catalogue.current.prefabchars)
        {
            if (Templates.Get(name) is not { } template)
            {
                Log.Error($"no character model '{name}'");
                continue;
            }
            Engine.Object.Instantiate(template, parent).SetActive(false);
        }
    }

    /// <summary>The model stage at <paramref name="spot"/> and a "MainPlayer" holder there, facing the camera, with every model built hidden.</summary>
    public static GameObject Stage(Vector3 spot)
    {
        ScreenStyle.ModelStage(spot);
        var holder = new GameObject("MainPlayer");
        holder.transform.position = spot;
        holder.transform.eulerAngles = new Vector3(0, 180, 0);
        Build(holder.transform);
        return holder;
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
        var names = Catalogue.current.prefabchars;
        var index = Catalogue.GetPlayerChildNumber((int)record.selectrace, (int)record.selectjob, record.isMale);
        var model = index >= 0 && index < names.Count ? parent.Find(names[index]) : null;
        if (model is not null) model.gameObject.SetActive(true);
        else Log.Warning($"no character model {index}");
    }
}
