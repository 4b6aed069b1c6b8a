namespace Velmora.Engine;

/// <summary>
/// The rows of a picture painted in code, spread over the spare cores when the picture is big enough to be worth
/// it. Each row may write only its own pixels and read nothing another row writes, so the picture comes out the
/// same on any number of cores.
/// </summary>
public static class PaintRows
{
    /// <summary>Below this many pixels handing rows to other threads costs more than it saves.</summary>
    public const int MinPixelsToShare = 4096;

    public static void For(int width, int height, Action<int> row)
    {
        if ((long)width * height < MinPixelsToShare || Environment.ProcessorCount < 2)
        {
            for (int y = 0; y < height; y++) row(y);
            return;
        }
        Parallel.For(0, height, row);
    }
}
