/*
 * Feeds IconFiles labelled byte strings in place of real images and parses the returned .ico and
 * .icns arrays by hand. Because each string names its side, a picture stored under the wrong size
 * fails the comparison. The .ico is walked through its directory of fixed-size entries, the .icns
 * from slot to slot by each slot's own length. A last test passes sets that must be rejected.
 */
using System.Buffers.Binary;
using System.Text;
using Brawnfield.Desktop;

namespace Brawnfield.Desktop.Tests;

/// <summary>The icon containers are read back as Explorer and Finder read them: every picture where its entry says.</summary>
public class IconFileTests
{
    // Stand-ins for PNGs: what matters is that each entry points at exactly its own bytes.
    private static byte[] Picture(int side) => Encoding.ASCII.GetBytes($"png-of-side-{side}:" + new string('x', side % 97));

    [Fact]
    public void An_ico_lists_every_picture_with_its_size_and_where_its_bytes_are()
    {
        int[] sides = [16, 24, 32, 48, 64, 128, 256];
        var ico = IconFiles.Ico(sides.Select(s => (s, Picture(s))).ToList());

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sides.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // The pictures start right after the 6-byte header and one 16-byte entry per picture: 6 +
        // 16 * 7 = 118 here. From then on, end is where the next picture has to begin, so gaps and
        // overlaps both fail.
        var end = 6 + 16 * sides.Length;
        for (var i = 0; i < sides.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // A size byte reaches only 255, so 256 is stored as 0 and turned back here.
            var side = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(sides[i], side);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(Picture(side), ico.AsSpan(offset, length).ToArray());
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void An_icns_fills_every_slot_with_the_picture_of_its_pixel_size()
    {
        var icns = IconFiles.Icns(IconFiles.IcnsSizes.Select(s => (s, Picture(s))).ToList());

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var slots = new Dictionary<string, byte[]>();
        // The first slot follows 4 bytes of magic and 4 of total length. A slot's length counts
        // its own 8-byte header, so adding it to at lands on the next slot.
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // Also guarantees that at moves forward, so a zero length fails here instead of
            // looping forever.
            Assert.True(length > 8 && at + length <= icns.Length, $"slot {type} runs past the file");
            slots.Add(type, icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }
        // Type and the pixel side macOS expects in it ("ic11" to "ic14" are the @2x forms of 16 to 256).
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        Assert.Equal(expected.Keys.Order(), slots.Keys.Order());
        foreach (var (type, side) in expected) Assert.Equal(Picture(side), slots[type]);
    }

    [Fact]
    public void Pictures_the_containers_cannot_hold_are_refused()
    {
        // Three refusals: a side above 256, an empty list, and an .icns set lacking 1024, which
        // leaves ic10 without a picture.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([(512, Picture(512))]));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([]));
        Assert.Throws<ArgumentException>(() => IconFiles.Icns(IconFiles.IcnsSizes.Where(s => s != 1024).Select(s => (s, Picture(s))).ToList()));
    }
}
