using Velmar.Host;

/// <summary>The load of a scene, beside the open ones or in their place.</summary>
public sealed class ABLoadSceneOperation(string assetbundleName, string sceneName, bool isAdditive)
    : ABRequestOperation<SceneTemplate>(assetbundleName)
{
    private readonly string m_SceneName = sceneName;
    private readonly bool m_IsAdditive = isAdditive;

    private protected override Loading<SceneTemplate> Request(Bundle bundle) => Scene.LoadAsync(bundle, m_SceneName, m_IsAdditive);
}
