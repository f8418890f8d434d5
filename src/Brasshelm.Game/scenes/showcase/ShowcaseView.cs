using System.Numerics;

using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Scenes.Showcase;

/// <summary>A camera view of the showcase: where from, where to, the field of view, the weapon shown (-1 none).</summary>
public sealed record ShowcaseView(Vector3 From, Vector3 To, float FieldOfView, int Weapon);
