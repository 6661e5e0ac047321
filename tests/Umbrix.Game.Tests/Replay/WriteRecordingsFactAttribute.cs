namespace Umbrix.Game.Tests;

/// <summary>A test that writes a kept recording; it runs only with UMBRIX_WRITE_RECORDINGS=1.</summary>
public sealed class WriteRecordingsFactAttribute : FactAttribute
{
    public WriteRecordingsFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("UMBRIX_WRITE_RECORDINGS") != "1")
            Skip = "writes the kept recordings: run with UMBRIX_WRITE_RECORDINGS=1";
    }
}
