/*
 * Holds one input queued by InputRouter; fields its Kind doesn't use stay default.
 */
using System.Numerics;

namespace Cubefall.Platform.Input;

internal readonly record struct InputAction(InputActionKind Kind, Vector2 Canvas, Vector2 Pixel, string? Key, float Amount);
