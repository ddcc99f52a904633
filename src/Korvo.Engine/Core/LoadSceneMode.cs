namespace Korvo.Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; objects kept with DontDestroyOnLoad survive.</summary>
    Single,

    /// <summary>Adds the scene next to the loaded ones.</summary>
    Additive,
}
