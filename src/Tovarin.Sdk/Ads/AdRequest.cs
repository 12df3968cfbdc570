/*
 * Describes an ad load as a read-only request assembled through a nested builder. Builder calls
 * chain and quietly skip blank or repeated entries, and Build copies what has been collected into
 * the request. AdsRuntime.Load writes the request's text form to the log.
 */
namespace Tovarin.Sdk.Ads;

public enum Gender
{
    Unknown,
    Male,
    Female,
}

/// <summary>What a load asks for: targeting hints only. Kept as plain data so tests can read it back.</summary>
public sealed class AdRequest
{
    /// <summary>The test device name of an emulator.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    /// <summary>
    /// Copies the collections, so a builder can be changed and built again without altering
    /// requests it already made.
    /// </summary>
    private AdRequest(Builder b)
    {
        TestDevices = b.TestDevices.ToArray();
        Keywords = b.Keywords.ToArray();
        Gender = b.Gender;
        Birthday = b.Birthday;
        TagForChildDirectedTreatment = b.ChildDirected;
        Extras = new Dictionary<string, string>(b.Extras);
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    /// <summary>
    /// Null means SetGender was never called, which stays distinct from an explicit Unknown.
    /// </summary>
    public Gender? Gender { get; }
    public DateTime? Birthday { get; }
    /// <summary>
    /// Three states: null when the builder was never told, otherwise the given true or false.
    /// </summary>
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    /// <summary>
    /// Gives keywords in full but only counts the rest, as in "keywords [puzzle, cards], 1 test
    /// device(s), 0 extra(s)". Gender, birthday and the child tag are left out.
    /// </summary>
    public override string ToString() =>
        $"keywords [{string.Join(", ", Keywords)}], {TestDevices.Count} test device(s), {Extras.Count} extra(s)";

    public sealed class Builder
    {
        internal readonly List<string> TestDevices = new();
        internal readonly List<string> Keywords = new();
        internal readonly Dictionary<string, string> Extras = new();
        internal Gender? Gender;
        internal DateTime? Birthday;
        internal bool? ChildDirected;

        public Builder AddTestDevice(string deviceId)
        {
            if (!string.IsNullOrWhiteSpace(deviceId) && !TestDevices.Contains(deviceId))
                TestDevices.Add(deviceId);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            // The comparison is case-sensitive, so "Puzzle" and "puzzle" are both kept, in the
            // order added.
            if (!string.IsNullOrWhiteSpace(keyword) && !Keywords.Contains(keyword))
                Keywords.Add(keyword);
            return this;
        }

        public Builder SetGender(Gender gender)
        {
            Gender = gender;
            return this;
        }

        public Builder SetBirthday(DateTime birthday)
        {
            Birthday = birthday;
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool childDirected)
        {
            ChildDirected = childDirected;
            return this;
        }

        /// <summary>A later value for the same key replaces the earlier one.</summary>
        public Builder AddExtra(string key, string value)
        {
            // A null or empty key is skipped, while a null value is stored as an empty string, so
            // Extras holds no nulls.
            if (!string.IsNullOrEmpty(key))
                Extras[key] = value ?? "";
            return this;
        }

        public AdRequest Build() => new(this);
    }
}
