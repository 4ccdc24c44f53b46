using System.Collections;
using Engine;

namespace Game.startup;

/// <summary>The splash scene: shows the splash picture for one second, then opens the patch scene.</summary>
public sealed class CodeSplash : Behaviour
{
    protected override void Start() => StartCoroutine(SplashLoading());

    IEnumerator SplashLoading()
    {
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(CanvasManager.ScenePatch);
    }
}
