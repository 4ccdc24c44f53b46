using System.Collections;
using Engine;
using Game.session.catalogue;

namespace Game.startup;

/// <summary>The splash scene: shows the splash picture for one second, then opens the patch scene unless the game data is broken.</summary>
public sealed class CodeSplash : Behaviour
{
    protected override void Start() => StartCoroutine(SplashLoading());

    IEnumerator SplashLoading()
    {
        yield return new WaitForSeconds(1f);
        // The shell shows why the game data cannot be used; the game goes no further.
        if (Catalogue.loadError is not null) yield break;
        SceneManager.LoadScene(CanvasManager.ScenePatch);
    }
}
