/*
 * Checks the byte-level preparation of textures and sound with small inputs whose results can be
 * worked out by hand. Mip levels lie one after another in a single buffer, so the tests read a
 * smaller level just past the base image.
 */
using Tovarin.Desktop.Host;
using Tovarin.Desktop.Rendering;

namespace Tovarin.Desktop.Tests;

/// <summary>What is made on the CPU before it goes to the GPU or the sound device.</summary>
public sealed class MediaPrepTests
{
    /// <summary>
    /// Sizes halve rounding down but not below 1: 5 x 3, 2 x 1, 1 x 1 gives 15 + 2 + 1 texels. The
    /// -1 skips the total for the large case.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1080, 1920, 11, -1)]
    public void Mip_chain_halves_down_to_one_texel(int w, int h, int levels, int texels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        if (texels > 0)
            Assert.Equal(texels, MipChain.TotalBytes(w, h, 1));
    }

    [Fact]
    public void Each_mip_texel_averages_the_four_above_it()
    {
        // 2 x 2, one byte a texel: 0, 100, 200, 100 -> 100.
        var buffer = new byte[MipChain.TotalBytes(2, 2, 1)];
        new byte[] { 0, 100, 200, 100 }.CopyTo(buffer, 0);
        Assert.Equal(2, MipChain.Build(buffer, 2, 2, 1));
        Assert.Equal(100, buffer[4]);
    }

    [Fact]
    public void Odd_sizes_repeat_the_edge_texels()
    {
        // 3 x 1 -> 1 x 1 from texels 0 and 1 only.
        var buffer = new byte[MipChain.TotalBytes(3, 1, 1)];
        new byte[] { 10, 30, 250 }.CopyTo(buffer, 0);
        MipChain.Build(buffer, 3, 1, 1);
        Assert.Equal(20, buffer[3]);
    }

    [Fact]
    public void Premultiplying_keeps_opaque_pixels_and_darkens_translucent_ones()
    {
        var src = new byte[] { 200, 100, 50, 255, 200, 100, 50, 128, 255, 255, 255, 0 };
        var dst = new byte[src.Length];
        // Colour is scaled by alpha / 255: 200 * 128 / 255 is about 100.4 and gives 100. Alpha
        // itself stays as it was.
        TextureCache.Premultiply(src, dst);
        Assert.Equal(new byte[] { 200, 100, 50, 255, 100, 50, 25, 128, 0, 0, 0, 0 }, dst);
    }

    [Fact]
    public void Samples_become_16_bit_pcm_clamped_and_without_nan()
    {
        var pcm = RaylibAudioBackend.ToPcm(new[] { 0f, 1f, -1f, 0.5f, 3f, float.NaN });
        // Full scale is 32767 both ways, so -1 does not reach -32768. 0.5 gives 16383.5, rounded
        // to 16384; 3 is clamped to 1, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, pcm);
    }
}
