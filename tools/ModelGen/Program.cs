using Vantor.Tools.ModelGen;

// Writes the sample models (the same bytes every run) into a folder.
// Usage: ModelGen [folder]   (default: content/sample/models)
string folder = args.Length > 0 ? args[0] : "content/sample/models";
if (args.Length > 1)
{
    Console.Error.WriteLine("usage: ModelGen [folder]");
    return 2;
}
foreach (string file in SampleModels.WriteAll(folder))
    Console.WriteLine("wrote " + file);
return 0;
