/*
 * Tests DESHelper, which encrypts text to Base64 with a key and IV held in static fields, and
 * DesSetting, which reads such values from environment variables. Fixed ciphertexts tie the
 * shipped key and IV to known results. Tests that change the static arrays put them back with
 * ResetKeys in a finally block, because the other tests depend on the shipped values. The
 * malformed-setting test loads a separate copy of the library and drives it through reflection.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;
using System.Security.Cryptography;

namespace MyScripts.Tests.containers;

/// <summary>
/// Tests here swap the class-wide key or set the process's key settings, so the class runs apart from
/// every other test.
/// </summary>
[CollectionDefinition(nameof(DESHelperTests), DisableParallelization = true)]
public class DESHelperCollection;

[Collection(nameof(DESHelperTests))]
public class DESHelperTests
{
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("账号：玩家一号 ✓ €")]
    [InlineData("a text longer than one eight-byte block, so several blocks chain")]
    public void Text_survives_encryption(string text)
    {
        Assert.Equal(text, DESHelper.DesDecrypt(DESHelper.DesEncrypt(text)));
    }

    // Ciphertexts made with another DES implementation from the shipped key and IV.
    [Theory]
    [InlineData("", "+a0WMfU8C2o=")]
    [InlineData("hello 世界", "sSb8l4MwxI6aXyAy8a4WdA==")]
    public void Shipped_key_and_iv_give_the_established_ciphertext(string text, string cipher)
    {
        Assert.Equal(cipher, DESHelper.DesEncrypt(text));
        Assert.Equal(text, DESHelper.DesDecrypt(cipher));
    }

    [Fact]
    public void Empty_text_encrypts_to_one_block()
    {
        // Padding fills empty text up to one whole block of 8 bytes, and 8 bytes take 12 Base64
        // characters.
        Assert.Equal(12, DESHelper.DesEncrypt("").Length);
    }

    [Theory]
    [InlineData("#")]
    [InlineData("sSb8l4Mw#xI6aXyAy8a4WdA==")]
    [InlineData("abc")]
    [InlineData(null)]
    public void Text_that_is_not_Base64_decrypts_to_none(string? text)
    {
        // Null and undecodable text both give null rather than an exception, so callers have to
        // check the result.
        Assert.Null(DESHelper.DesDecrypt(text));
    }

    [Fact]
    public void Damaged_ciphertext_fails_with_the_cipher_s_error()
    {
        // Twelve Base64 characters with one padding sign stand for 8 bytes, a whole block, so
        // decoding succeeds and the error comes from the cipher. ThrowsAny also accepts types
        // derived from CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => DESHelper.DesDecrypt("AAAAAAAAAAA="));
    }

    [Fact]
    public void Replacing_the_key_changes_every_later_call()
    {
        var shippedCipher = DESHelper.DesEncrypt("hello");
        try
        {
            DESHelper._KEY = [1, 2, 3, 4, 5, 6, 7, 8];

            var cipher = DESHelper.DesEncrypt("hello");

            Assert.NotEqual(shippedCipher, cipher);
            Assert.Equal("hello", DESHelper.DesDecrypt(cipher));
            // Decrypting with the wrong key usually fails on the padding but may by chance yield
            // garbage, so the test accepts either outcome as long as it is not the text.
            Assert.NotEqual("hello", DecryptOrNull(shippedCipher));
        }
        finally
        {
            DESHelper.ResetKeys();
        }

        Assert.Equal(shippedCipher, DESHelper.DesEncrypt("hello"));
    }

    [Fact]
    public void ResetKeys_undoes_a_change_made_inside_the_arrays_too()
    {
        var shippedCipher = DESHelper.DesEncrypt("hello");
        try
        {
            // Changes bytes inside the arrays while the fields still refer to them. ResetKeys
            // therefore has to bring back the contents; assigning the same arrays again would not
            // help.
            DESHelper._KEY![0] ^= 0xFF;
            DESHelper._IV![7] ^= 0xFF;

            Assert.NotEqual(shippedCipher, DESHelper.DesEncrypt("hello"));
        }
        finally
        {
            DESHelper.ResetKeys();
        }

        Assert.Equal(shippedCipher, DESHelper.DesEncrypt("hello"));
    }

    [Theory]
    [InlineData(null, new byte[] { 9, 9, 9, 9, 9, 9, 9, 9 })]
    [InlineData("", new byte[] { 9, 9, 9, 9, 9, 9, 9, 9 })]
    [InlineData("0123456789abcdef", new byte[] { 0x01, 0x23, 0x45, 0x67, 0x89, 0xAB, 0xCD, 0xEF })]
    public void Key_setting_comes_from_the_environment_when_set(string? value, byte[] expected)
    {
        // A unique name keeps the test away from real settings and from variables used by other
        // cases.
        var variable = $"MYSCRIPTS_TEST_DES_{Guid.NewGuid():N}";
        Environment.SetEnvironmentVariable(variable, value);
        try
        {
            // An unset and an empty variable both give the fallback of nines. Otherwise every two
            // hex digits make one byte, so 16 digits make the 8 bytes expected.
            Assert.Equal(expected, DesSetting.Read(variable, [9, 9, 9, 9, 9, 9, 9, 9], out var problem));
            Assert.Null(problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Theory]
    [InlineData("0123456789abcd")]
    [InlineData("0123456789abcdefgh")]
    [InlineData("not hex at all!!")]
    public void A_malformed_key_setting_is_refused_instead_of_falling_back(string value)
    {
        var variable = $"MYSCRIPTS_TEST_DES_{Guid.NewGuid():N}";
        Environment.SetEnvironmentVariable(variable, value);
        try
        {
            // The values have 14 characters, 18 characters, and the right 16 but not all hex
            // digits. The result is null with a problem text, so a typing error cannot silently
            // select the fallback.
            Assert.Null(DesSetting.Read(variable, [9, 9, 9, 9, 9, 9, 9, 9], out var problem));
            Assert.Equal($"{variable} must hold 16 hex digits", problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    // The class reads its settings once per process, so each case loads a fresh copy of the library.
    [Theory]
    [InlineData(DESHelper.KeyVariable, nameof(DESHelper._KEY))]
    [InlineData(DESHelper.IvVariable, nameof(DESHelper._IV))]
    public void A_malformed_setting_refuses_each_use_by_name_and_its_array_can_still_be_assigned(string variable, string field)
    {
        // Has to be set before the loaded copy is first used, since that is when it reads its
        // settings.
        Environment.SetEnvironmentVariable(variable, "not hex");
        var library = new AssemblyLoadContext("des-setting", isCollectible: true);
        try
        {
            // The type from this load context is distinct from the DESHelper the tests compile
            // against, so its members are reached by reflection and nameof supplies only the
            // names.
            var helper = library.LoadFromAssemblyPath(typeof(DESHelper).Assembly.Location).GetType(nameof(DESHelper))!;
            string Encrypt(string text) => (string)Call(helper, nameof(DESHelper.DesEncrypt), text)!;

            var first = Assert.Throws<InvalidOperationException>(() => Encrypt("hello"));
            Assert.Equal($"{variable} must hold 16 hex digits", first.Message);
            Assert.Equal(first.Message, Assert.Throws<InvalidOperationException>(() => Call(helper, nameof(DESHelper.DesDecrypt), "+a0WMfU8C2o=")).Message);
            // Text that is not Base64 still gives null here, so it is turned away before the
            // missing key is noticed.
            Assert.Null(Call(helper, nameof(DESHelper.DesDecrypt), "#"));

            // Fills only the array that the malformed setting left unusable; the other one kept
            // its value, so encryption and decryption work again.
            helper.GetField(field)!.SetValue(null, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });

            Assert.Equal("hello", Call(helper, nameof(DESHelper.DesDecrypt), Encrypt("hello")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            library.Unload();
        }
    }

    /// <summary>Calls a static method of the class, with the error it raised rather than the reflection wrapper.</summary>
    private static object? Call(Type helper, string method, string argument)
    {
        try
        {
            return helper.GetMethod(method)!.Invoke(null, [argument]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            // Not reached, because the call above always throws with the original stack trace; the
            // compiler still needs the block to end this way.
            throw;
        }
    }

    /// <summary>
    /// Maps the cipher's error to null, so a caller can compare the result whether or not
    /// decryption failed.
    /// </summary>
    private static string? DecryptOrNull(string cipher)
    {
        try
        {
            return DESHelper.DesDecrypt(cipher);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
