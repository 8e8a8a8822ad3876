/*
 * Exercises the settings store through real files: values are written by one store and read by
 * another opened on the same folder, so only what reached the disk counts. The class sits in the
 * "Static" collection because one test swaps the process-wide log sink through LogCapture.
 */
using Vantor.Engine.Storage;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Storage;

[Collection("Static")]
public class StoredSettingsTests
{
    [Fact]
    public void Values_survive_a_save_and_a_new_store_and_deletes_stick()
    {
        using var t = new TestHost();
        var s = t.Host.Settings;
        s.SetInt("volume", 7);
        s.SetFloat("scale", 0.25f);
        s.SetString("name", "Ärger €");
        s.SetString("gone", "x");
        // The key is removed before the save, so it must be absent from what the second store
        // loads.
        s.DeleteKey("gone");
        Assert.True(s.Save());

        var again = StoredSettings.InFolder(t.Host.Platform.PersistentDataFolder);
        Assert.Equal(7, again.GetInt("volume"));
        Assert.Equal(0.25f, again.GetFloat("scale"));
        Assert.Equal(7f, again.GetFloat("volume")); // an int reads as a float too
        Assert.Equal("Ärger €", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("name", -1)); // wrong kind answers the default
        Assert.Equal("dflt", again.GetString("missing", "dflt"));
        again.DeleteAll();
        // Clearing is saved too; the third store reads the folder afresh and proves the old values
        // are gone from disk.
        again.Save();
        Assert.False(StoredSettings.InFolder(t.Host.Platform.PersistentDataFolder).HasKey("volume"));
    }

    [Fact]
    public void A_corrupt_file_is_logged_kept_aside_and_the_store_starts_empty()
    {
        // Declared before the host, so it is disposed after it and still captures while the host
        // shuts down.
        using var log = new LogCapture();
        using var t = new TestHost();
        var dir = Path.Combine(t.Folder, "p");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, StoredSettings.kFileName);
        File.WriteAllText(file, "{ not json");

        var s = StoredSettings.InFolder(dir);
        Assert.False(s.HasKey("anything"));
        Assert.Equal("{ not json", File.ReadAllText(file + ".corrupt"));
        Assert.Contains(log.Errors, e => e.Contains("unreadable"));
        // After the failed load the store must still accept values and save them under the normal
        // file name, where the bad text was.
        s.SetInt("a", 1);
        Assert.True(s.Save());
        Assert.Equal(1, StoredSettings.InFolder(dir).GetInt("a"));
    }
}
