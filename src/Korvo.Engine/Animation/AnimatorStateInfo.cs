namespace Korvo.Engine.Animation;

/// <summary>What a layer plays: the state, how far into it (1 = one pass; loops keep counting) and its length.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}
