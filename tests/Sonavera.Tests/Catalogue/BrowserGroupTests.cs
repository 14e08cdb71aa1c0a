/*
 * Runs catalogue rows through the loader and checks the groups that PopulateUI creates: their
 * order, their nesting and which entries each one holds. Build writes the rows as the saved
 * catalogue, loads them and populates an empty content container; the tests then read the
 * ActivationGroup components in child order. The log lines matter too, as they show the positions
 * the loader worked with before empty groups were removed.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.Catalogue;

/// <summary>How the catalogue builds the browser's groups under the content container.</summary>
public sealed class BrowserGroupTests
{
    /// <summary>
    /// An "x" under frequencyDone lets a row into the browser; a row that leaves it empty, like
    /// "Hidden" below, is left out.
    /// </summary>
    const string Header = "Name,MainGroup,SubGroup,Type,frequencyDone";

    /// <summary>
    /// The order matters: the file must be written before the loader reads it, and PopulateUI
    /// builds from what was read. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static (FlowFixture f, ActivationDataLoader loader, Transform content) Build(params string[] rows)
    {
        var f = new FlowFixture();
        CatalogueLayout.RegisterTemplates();
        var content = new SceneObject("Content").transform;
        var loader = CatalogueFileTests.MakeLoader(content: content);
        f.WriteSavedCatalogue(Header + "\n" + string.Join("\n", rows) + "\n");
        loader.UpdateActivationsFromSavedData();
        loader.PopulateUI();
        return (f, loader, content);
    }

    /// <summary>
    /// Looks at direct children only, so sub-groups, which sit under a group's body, are not in the
    /// result.
    /// </summary>
    static ActivationGroup[] Groups(Transform t)
        => t.Children.Select(c => c.sceneObject.GetComponent<ActivationGroup>()!).ToArray();

    static string[] Names(IEnumerable<ActivationGroup> groups) => groups.Select(g => g._activationGroupName).ToArray();

    static string[] Entries(ActivationGroup g) => g._activationData.Select(a => a.Name!).ToArray();

    [Fact]
    public void Main_groups_follow_the_built_in_order_new_ones_come_last_and_empty_ones_go()
    {
        var (f, _, content) = Build(
            "Late,Harmonic Generator,None,Frequency,x",
            "Moon,Moonlight,None,Frequency,x",
            "Early,Ruby,None,Frequency,x",
            "Star,Master,Merkaba,Frequency,x",
            "Glow,Turquoise,Dawn,lightpacket,x",
            "Hidden,Amethyst,None,Frequency,");
        using (f)
        {
            var groups = Groups(content);
            // Amethyst is missing because its only row has no frequencyDone, which leaves the
            // group empty.
            Assert.Equal(new[] { "Ruby", "Turquoise", "Master", "Harmonic Generator", "Moonlight" }, Names(groups));
            // Scene objects carry the group's name, and paths such as "Content/Ruby" rely on that
            // to find them.
            Assert.Equal(Names(groups), groups.Select(g => g.sceneObject.name));
            // Master's only entry moved into its sub-group; the group stays because it has one.
            var master = groups[2];
            Assert.Empty(master._activationData);
            Assert.Equal(new[] { "Merkaba" }, Names(master._subActivationGroups));
            // Master is third on screen but logged as 4, because the number is its place in the
            // full list, where groups that end up empty still count.
            Assert.True(f.Logged("4 Master"));
            Assert.True(f.Logged("12 Moonlight"));
        }
    }

    [Fact]
    public void Sub_groups_follow_the_built_in_order_after_the_group_s_own_entries_and_new_ones_come_after_light_packets()
    {
        var (f, loader, content) = Build(
            "Own A,Ruby,None,Frequency,x",
            "Fresh,Ruby,Brand New,Frequency,x",
            "Clear,Ruby,Clearing,Frequency,x",
            "Base 1,Ruby,Base,Frequency,x",
            "Own B,Ruby,None,Frequency,x",
            "Clear 2,Ruby,Clearing,Frequency,x",
            "Packet,Ruby,Anything,LightPacket,x");
        using (f)
        {
            var ruby = Assert.Single(Groups(content));
            Assert.Equal(new[] { "Own A", "Own B" }, Entries(ruby));
            // Base comes before Clearing although its row comes later in the file.
            Assert.Equal(new[] { "Base", "Clearing", "Light Packets", "Brand New" }, Names(ruby._subActivationGroups));
            Assert.Equal(new[] { "Clear", "Clear 2" }, Entries(ruby._subActivationGroups[1]));
            Assert.Equal(new[] { "Packet" }, Entries(ruby._subActivationGroups[2]));
            Assert.All(ruby._subActivationGroups, s =>
            {
                Assert.Equal(1, s._indentation);
                Assert.Same(ruby._body, s.transform.parent);
            });
            // The body's children are exactly the sub-groups; Own A and Own B are held as data and
            // have no object there.
            Assert.Equal(ruby._body!.Children.Select(c => c.sceneObject.name), Names(ruby._subActivationGroups));
            Assert.Equal("Brand New", loader._subGroupNames[^1]);
            // "Brand New" is the only name added, at index 44. "Anything" is not added, because
            // its light packet goes to "Light Packets" instead.
            Assert.Equal(45, loader._subGroupNames.Count);
            // group index, entry index in the group, sub-group index, sub-group name
            Assert.True(f.Logged("0 1 44 Brand New"));
            // "Clear" is the third Ruby row, hence entry index 2, although it ends up first in its
            // sub-group: entries are numbered before they are moved.
            Assert.True(f.Logged("0 2 13 Clearing"));
        }
    }

    [Fact]
    public void Frequencies_come_before_light_packets_and_a_rebuild_replaces_the_old_groups()
    {
        var (f, loader, content) = Build(
            "Packet,Ruby,None,LightPacket,x",
            "Tone,Ruby,None,Frequency,x");
        using (f)
        {
            var first = Assert.Single(Groups(content));
            // The packet's row comes first and names no sub-group, yet it still leaves the group's
            // own entries for "Light Packets".
            Assert.Equal(new[] { "Tone" }, Entries(first));
            Assert.Equal(new[] { "Packet" }, Entries(first._subActivationGroups.Single()));

            // The same loader is used again, so its second PopulateUI has to clear away what the
            // first one built; Ruby is no longer in the file and must not linger.
            f.WriteSavedCatalogue(Header + "\nOther,Quantum AI,None,Frequency,x\n");
            loader.UpdateActivationsFromSavedData();
            loader.PopulateUI();
            Assert.True(first.IsDestroyed);
            Assert.Equal(new[] { "Quantum AI" }, Names(Groups(content)));
        }
    }
}
