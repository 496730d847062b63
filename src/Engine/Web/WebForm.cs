/*
 * Collects form fields in call order, duplicate names included, until WebRequest encodes them as
 * its transfer runs.
 */
using System.Globalization;
using System.Net.Http;

namespace Engine.Web;

/// <summary>Plain form fields for a POST, sent as "application/x-www-form-urlencoded".</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> fields = new();

    /// <summary>
    /// A null name throws; a null value is stored as empty text.
    /// </summary>
    public void AddField(string name, string value) =>
        fields.Add(new(name ?? throw new ArgumentNullException(nameof(name)), value ?? string.Empty));

    /// <summary>
    /// Invariant culture keeps the sign independent of the machine's locale.
    /// </summary>
    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    internal HttpContent ToContent() => new FormUrlEncodedContent(fields);
}
