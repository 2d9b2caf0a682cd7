using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>A light post's object and its lamp objects (each switched on while lit).</summary>
public readonly record struct LightPostParts(GameObject Post, GameObject? Red, GameObject? Amber, GameObject? Green);
