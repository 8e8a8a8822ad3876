using Vantor.Tools.TerrainBuilder;

// TerrainBuilder <height PNG> <terrain out> [--interval 1] [--height 0..8]
return TerrainBuild.Run(args, Console.Out, Console.Error);
