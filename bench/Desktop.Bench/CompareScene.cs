namespace Cubefall.Desktop.Bench;

/// <summary>What the game shows while <see cref="CompareRun"/> times it.</summary>
internal enum CompareScene
{
    /// <summary>The largest shipped level, the board at rest.</summary>
    Rest,

    /// <summary>The largest shipped level, a roll every 0.3 s along its solution, won and replayed.</summary>
    Rolling,

    /// <summary>The start screen with its level grid.</summary>
    Start,

    /// <summary>A full box of 12x12x12 white cubes in place of the level's structure.</summary>
    FullBox,

    /// <summary>
    /// The largest shipped level, a roll every 0.3 s in the first direction shown, tried again whenever
    /// it ends: on this level that soon becomes a losing roll, the lost panel opening and closing, and a
    /// replay, over and over.
    /// </summary>
    Losing,
}
