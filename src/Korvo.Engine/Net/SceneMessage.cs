/*
 * Carries one scene name as a single string; an instance made without arguments holds an empty
 * name until Deserialize replaces it.
 */
namespace Korvo.Engine.Net;

/// <summary>Tells a client which scene to load.</summary>
internal sealed class SceneMessage : MessageBase
{
    public SceneMessage()
    {
    }

    public SceneMessage(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; private set; } = string.Empty;

    public override void Serialize(NetworkWriter writer) => writer.Write(SceneName);

    public override void Deserialize(NetworkReader reader) => SceneName = reader.ReadString(256);
}
