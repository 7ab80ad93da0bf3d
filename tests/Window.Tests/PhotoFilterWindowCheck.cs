/*
 * Draws a generated photo through the photo filter materials with Graphics.Blit and compares the
 * results channel by channel. The first test blits each filter twice, once with the window's
 * backend and once with no backend set, and holds the two pictures against each other. The second
 * runs one filter, frees its result, lets frames pass, then checks that the next blit takes a
 * spare target and carries nothing over from the earlier picture. Both register the filter kernels
 * before their first blit.
 */
namespace Glossworks.Window.Tests;

/// <summary>
/// Each photo filter in the window runs on the GPU through its shader, and gives the picture its CPU look gives
/// headless: a fixture photo with every hue and grey through each filter material, compared pixel by pixel.
/// </summary>
public class PhotoFilterWindowCheck
{
    /// <summary>
    /// Also the row length for turning a flat pixel index back into coordinates: index 300 is x =
    /// 300 % 128 = 44, y = 300 / 128 = 2.
    /// </summary>
    private const int Size = 128;

    private static RenderTexture Photo()
    {
        var photo = new RenderTexture(Size, Size, 24, TextureFormat.Rgba32, "FixturePhoto");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Hues across, from full colour at the bottom to grey at the top, with a dark band.
                var c = Color.FromHsv(x / (float)Size, 1f - y / (float)Size, y is > 40 and < 56 ? 0.2f : 0.95f);
                // The dark band covers rows 41 to 55. Saturation falls from 1 in row 0 to 1/128 in
                // row 127, so the top row is almost grey.
                photo.SetPixel(x, y, c);
            }
        photo.Apply();
        return photo;
    }

    [Fact]
    public void EveryFilterOnTheGpuGivesThePixelsOfItsCpuLook()
    {
        using var h = WindowHarness.Start(_ => { });
        var results = h.Run(() =>
        {
            PhotoFilterKernels.EnsureRegistered();
            var photo = Photo();
            var list = new List<(PhotoFilterType type, Color32[] gpu, Color32[] cpu, int gpuBlits)>();
            foreach (var type in Enum.GetValues<PhotoFilterType>())
            {
                var material = h.World.Content.Load<Material>($"Screens/Materials/PhotoFilter{type}");
                var onGpu = RenderTexture.CreateLike(photo, "OnGpu");
                // Counted around the blit so the test can tell that the GPU did the work;
                // otherwise two CPU pictures could agree and prove nothing.
                int before = h.Window.GpuBlits;
                Graphics.Blit(photo, onGpu, material);
                int blits = h.Window.GpuBlits - before;

                var window = Graphics.Backend;
                var onCpu = RenderTexture.CreateLike(photo, "OnCpu");
                // With no backend the same Blit call takes the CPU path. The finally restores the
                // window's backend even if the blit throws, since the next filter's GPU blit
                // depends on it.
                Graphics.SetBackend(null);
                try
                {
                    Graphics.Blit(photo, onCpu, material);
                }
                finally
                {
                    Graphics.SetBackend(window);
                }
                // The pixels are taken out before both targets are freed, so the comparison can
                // run later on plain arrays.
                list.Add((type, onGpu.Pixels32, onCpu.Pixels32, blits));
                PhotoTextures.Free(onGpu);
                PhotoTextures.Free(onCpu);
            }
            PhotoTextures.Free(photo);
            return list;
        });

        var source = Photo().Pixels32;
        foreach (var (type, gpu, cpu, blits) in results)
        {
            Assert.True(blits == 1, $"{type}: {blits} blits on the GPU");
            int worst = 0, at = 0;
            for (int i = 0; i < gpu.Length; i++)
            {
                int d = Math.Max(Math.Max(Math.Abs(gpu[i].R - cpu[i].R), Math.Abs(gpu[i].G - cpu[i].G)),
                    Math.Max(Math.Abs(gpu[i].B - cpu[i].B), Math.Abs(gpu[i].A - cpu[i].A)));
                if (d > worst) (worst, at) = (d, i);
            }
            Assert.True(worst <= 2, $"{type}: pixel {at % Size}, {at / Size} is {gpu[at]} on the GPU and {cpu[at]} on the CPU");
            // A filter that changed nothing would pass the comparison above on both paths; None is
            // exempt because it should return the photo.
            if (type != PhotoFilterType.None) Assert.NotEqual(source, cpu);
        }
    }

    [Fact]
    public void ARefreshDrawsIntoTheLastResultsTextureAndShowsOnlyItsOwnFilter()
    {
        using var h = WindowHarness.Start(_ => { });
        var photo = h.Run(() =>
        {
            PhotoFilterKernels.EnsureRegistered();
            var p = Photo();
            var first = RenderTexture.CreateLike(p, "First");
            Graphics.Blit(p, first, h.World.Content.Load<Material>("Screens/Materials/PhotoFilterBlackAndWhite"));
            PhotoTextures.Free(first);
            return p;
        });
        // The next tap on a filter comes frames later, when the last result has gone.
        h.Frames(3);
        var (taken, shown) = h.Run(() =>
        {
            // The count is read before the second target is made and drawn, so the difference
            // covers just this refresh.
            int before = h.Window.Resources.SpareTargetsTaken;
            var second = RenderTexture.CreateLike(photo, "Second");
            Graphics.Blit(photo, second, h.World.Content.Load<Material>("Screens/Materials/PhotoFilterNone"));
            var result = (h.Window.Resources.SpareTargetsTaken - before, second.Pixels32);
            PhotoTextures.Free(second);
            PhotoTextures.Free(photo);
            return result;
        });

        Assert.Equal(1, taken);
        var source = Photo().Pixels32;
        for (int i = 0; i < source.Length; i++)
            Assert.True(Math.Abs(source[i].R - shown[i].R) <= 2 && Math.Abs(source[i].G - shown[i].G) <= 2 && Math.Abs(source[i].B - shown[i].B) <= 2,
                $"pixel {i % Size}, {i / Size} is {shown[i]} where the photo is {source[i]}");
    }
}
