using Vantor.Tools.LayoutBuilder;

// LayoutBuilder <source folder> <output folder>: every text layout NAME.txt of the source folder (with its
// NAME_Guid.guid map and an optional NAME_Animation.ani) becomes NAME.byte, NAME_Guid.guid and NAME_Animation.ani.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: LayoutBuilder <source folder> <output folder>");
    return 2;
}
return LayoutBuild.BuildFolder(args[0], args[1], Console.Out, Console.Error);
