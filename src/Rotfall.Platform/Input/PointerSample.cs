using System.Numerics;

namespace Rotfall.Platform.Input;

/// <summary>A pointer the UI routes this frame: id (mouse −1, touches from 0), window position, primary press.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed);
