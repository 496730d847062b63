/*
 * Checks how ReleaseAttempts counts starts of a release and picks the last good one, with a
 * PreferenceStore over a file in a scratch folder. A test stores a manifest under "Version", calls
 * Begin and then Failed or RanWell, and often reads the outcome through a second store on the same
 * file, so that the record has to have gone through the disk. Other cases start from damaged files
 * or records, or use a store whose writes throw, and expect a log line and an empty record instead
 * of an exception.
 */
using Engine.Core;
using Engine.Storage;
using ILRuntimeAdapter;
using Testing.Files;

namespace Update.Tests;

/// <summary>The record of starts behind the way back to the last good release, on a real preference file.</summary>
public sealed class ReleaseAttemptsTests : IDisposable
{
    /// <summary>
    /// RanWell compares its release number with the Version in this text, so the 2 here has to
    /// match the 2 passed to RanWell for the text to become the last good manifest.
    /// </summary>
    private const string Release2 = """{"Version":2,"Items":{}}""";

    private readonly ScratchFolder scratch = new();

    private string PreferenceFile => scratch.File(PreferenceStore.DefaultFileName);

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void Starts_of_one_release_count_up_until_one_runs_well_and_that_release_becomes_the_last_good_one()
    {
        var store = new PreferenceStore(PreferenceFile);
        store.SetString("Version", Release2);
        var attempts = new ReleaseAttempts(store);

        // Begin counts the start as failed in advance: the count is 1 here, Failed leaves it at 1
        // and only notes the reason, and the second Begin makes it 2 and clears that reason.
        attempts.Begin(2);
        attempts.Failed("its logic threw InvalidOperationException: no");
        attempts.Begin(2);
        var again = new ReleaseAttempts(new PreferenceStore(PreferenceFile));
        Assert.Equal((2, 2, null), (again.Trying, again.Failures, again.Reason));

        // Another release number starts its own count at 1 instead of continuing from 2.
        attempts.Begin(3);
        Assert.Equal((3, 1), (attempts.Trying, attempts.Failures));

        // RanWell(2) drops the attempt, so Trying is null and Failures 0, and keeps the manifest
        // found under "Version" as the last good one.
        attempts.Begin(2);
        attempts.RanWell(2);
        var after = new ReleaseAttempts(new PreferenceStore(PreferenceFile));
        Assert.Null(after.Trying);
        Assert.Equal(0, after.Failures);
        Assert.Equal(new TakenRelease(Release2, null), after.LastGood);
    }

    [Fact]
    public void A_start_that_ran_well_while_the_recorded_manifest_is_another_release_leaves_the_last_good_one_as_it_was()
    {
        var store = new PreferenceStore(PreferenceFile);
        store.SetString("Version", Release2);
        var attempts = new ReleaseAttempts(store);
        attempts.Begin(2);
        attempts.RanWell(2);
        using var log = LogRecorder.Attach();

        // "Version" still holds release 2's manifest here, so RanWell(3) has no manifest of
        // release 3 to keep and only warns.
        attempts.Begin(3);
        attempts.RanWell(3);

        Assert.Equal(Release2, attempts.LastGood!.Manifest);
        Assert.Equal(["Release 3 ran well, but the recorded manifest is not that release's; the last good release stays as it was"], log.Texts(LogLevel.Warning));
    }

    [Theory]
    [InlineData("not a preference file at all")]
    [InlineData("[{\"Key\":\"ReleaseAttempt\"")]
    public void A_preference_file_that_does_not_read_is_an_empty_record_and_the_next_start_counts_from_there(string damaged)
    {
        File.WriteAllText(PreferenceFile, damaged);
        using var log = LogRecorder.Attach();
        var attempts = new ReleaseAttempts(new PreferenceStore(PreferenceFile));

        Assert.Null(attempts.Trying);
        Assert.Null(attempts.LastGood);
        attempts.Begin(2);

        // Trying comes from a new store, which shows that the damaged file was replaced by a
        // readable one; Failures comes from the instance in use.
        Assert.Equal((2, 1), (new ReleaseAttempts(new PreferenceStore(PreferenceFile)).Trying, attempts.Failures));
        Assert.Contains(log.Texts(LogLevel.Warning), line => line.Contains("could not be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ReleaseAttempts.AttemptKey, "{\"Release\":")]
    [InlineData(ReleaseAttempts.AttemptKey, "7")]
    [InlineData(ReleaseAttempts.LastGoodKey, "[\"a\"]")]
    public void A_record_that_does_not_read_is_taken_as_none_with_a_warning(string key, string damaged)
    {
        var store = new PreferenceStore(PreferenceFile);
        store.SetString(key, damaged);
        // The recorder is attached before ReleaseAttempts is made, so the warning is caught
        // whether the record is read in the constructor or later.
        using var log = LogRecorder.Attach();
        var attempts = new ReleaseAttempts(store);

        Assert.Null(key == ReleaseAttempts.AttemptKey ? attempts.Trying : attempts.LastGood?.Manifest);
        Assert.StartsWith($"The preference '{key}' does not read (", Assert.Single(log.Texts(LogLevel.Warning)));
        attempts.Begin(5);
        Assert.Equal((5, 1), (attempts.Trying, attempts.Failures));
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_logged_and_the_start_goes_on()
    {
        var store = new UnwritableStore();
        using var log = LogRecorder.Attach();
        var attempts = new ReleaseAttempts(store);

        attempts.Begin(2);
        attempts.Failed("its logic threw");
        attempts.RanWell(2);

        Assert.Null(attempts.Trying);
        // Each of the three calls tries one write of the attempt, fails, and logs one error
        // without throwing.
        Assert.Equal(Enumerable.Repeat("The preference 'ReleaseAttempt' cannot be written (the disk is full); the next start decides from the record it finds", 3), log.Texts(LogLevel.Error));
    }

    /// <summary>A store on a disk that takes nothing: every change fails as the preference store's own writes fail.</summary>
    private sealed class UnwritableStore : IPreferenceStore
    {
        private static IOException Full => new("the disk is full");

        /// <summary>
        /// Reads answer as an empty store would, so failing writes are the only difference the test
        /// sees.
        /// </summary>
        public string? GetString(string key, string? defaultValue = "") => defaultValue;

        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => defaultValue;

        public void SetString(string key, string value) => throw Full;

        public void SetInt(string key, int value) => throw Full;

        public void SetFloat(string key, float value) => throw Full;

        public bool HasKey(string key) => false;

        public void DeleteKey(string key) => throw Full;

        public void DeleteAll() => throw Full;

        public void Save() => throw Full;
    }
}
