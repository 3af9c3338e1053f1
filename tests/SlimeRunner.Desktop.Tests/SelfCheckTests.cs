/*
 * Compares the member list built into the program with what SelfCheck.Find discovers in the
 * running build, and tests that comparison in both directions. The lists are plain text lines, so
 * one changed member shows up as one difference. The last test runs the whole check as the option
 * does, then writes a list to a temporary file and reads it back.
 */
using SlimeRunner.Desktop;

namespace SlimeRunner.Desktop.Tests;

/// <summary>The list of component members the native program checks itself against, and the check itself.</summary>
public class SelfCheckTests
{
    [Fact]
    public void The_built_in_list_is_what_this_build_finds()
    {
        // The order of arguments matters: the list comes first and what was found second. A line
        // only in the first is "missing", and one only in the second is "not listed".
        var differences = SelfCheck.Compare(SelfCheck.BuiltIn(), SelfCheck.Find());
        Assert.True(differences.Count == 0,
            $"The component members changed; renew the list with: {SelfCheck.RenewCommand}\n" + string.Join('\n', differences));
    }

    [Fact]
    public void The_list_names_the_phases_fields_serve_modes_and_class_names_start_up_and_goods_rely_on()
    {
        var list = SelfCheck.BuiltIn();
        Assert.Contains("SlimeRunner.Game.PanelController init", list);
        Assert.Contains("SlimeRunner.Game.Trap name Trap", list);
        // Only the start of the line is fixed, so components later in the order may change without
        // failing this test.
        Assert.Contains(list, l => l.StartsWith("ServeModes/Single init LevelController PanelController PlayerManager", StringComparison.Ordinal));
        Assert.Contains("SlimeRunner.Game.Player phases Start TriggerEnter", list);
        Assert.Contains(list, l => l.StartsWith("SlimeRunner.Engine.MeshRenderer field ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_member_missing_from_the_build_or_from_the_list_is_a_difference()
    {
        var found = SelfCheck.Find();
        // First throws if the build has no such line, so the test cannot pass with nothing to
        // remove.
        var field = found.First(l => l.Contains(" field ", StringComparison.Ordinal));
        var phases = found.First(l => l.Contains(" phases Start", StringComparison.Ordinal));

        // Trimming took a field and a phase away: both are missing.
        var trimmed = found.Where(l => l != field && l != phases).ToList();
        // The full set plays the part of the list here, and the trimmed one the part of the build.
        Assert.Equal(["missing: " + field, "missing: " + phases], SelfCheck.Compare(found, trimmed));

        // A list written before a member was added does not list it.
        var older = found.Where(l => l != field).ToList();
        Assert.Equal(["not listed: " + field], SelfCheck.Compare(older, found));
    }

    [Fact]
    public void The_option_passes_on_this_build_and_writes_a_list_it_reads_back()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(0, SelfCheck.Run(output, error));
        Assert.StartsWith("self-check: ", output.ToString(), StringComparison.Ordinal);
        Assert.Equal("", error.ToString());

        // A fresh Guid in the name keeps test runs at the same time from sharing the file.
        var file = Path.Combine(Path.GetTempPath(), $"members-{Guid.NewGuid():N}.txt");
        try
        {
            SelfCheck.Write(file);
            Assert.Equal(SelfCheck.BuiltIn(), SelfCheck.Lines(File.ReadAllText(file)));
        }
        finally
        {
            // Runs even when the comparison fails, so no list is left in the temporary folder.
            File.Delete(file);
        }
    }
}
