using System.Numerics;

namespace Korvo.Game.Items;

/// <summary>Where look-at information is shown (the heads-up display gives it).</summary>
public interface IInfoDisplay
{
    void ShowInfo(string text, Vector3 worldPosition);
}
