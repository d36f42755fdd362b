using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>Marks a car of the garage.</summary>
public sealed class GarageCar_Script : Behaviour
{
}
