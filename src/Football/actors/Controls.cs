using System.Numerics;

namespace Football.Actors;

/// <summary>The stick the ball reads each frame (the on-screen joystick): x right, y up the screen, each -1..1.</summary>
public interface IStick { Vector2 position { get; } }

/// <summary>The marker under the user's active player; the ball tells it who that is.</summary>
public interface ISelectionMarker { Player player { get; set; } }
