using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>For menu controls: their press loads the scene named here, in place of the current one.</summary>
public sealed class SceneChanger : Component, IContentBound
{
    [SceneName] public string sceneName = "";

    /// <summary>The load completes before the next frame.</summary>
    public void ChangeScene() => World.Scenes.Load(sceneName);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (string.IsNullOrEmpty(sceneName)) issues.Error(nameof(sceneName), "sceneName must name the scene to load");
    }
}
