using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Launcher.SaveFile;


/// <summary>
/// Keeps the password and login tokens of the player records encrypted in the save file. A protected value is
/// the marker followed by the base-64 of nonce, cipher text and tag (AES-GCM, the field name as associated
/// data, so a value moved to another field does not decrypt). Values of earlier files carry no marker and are
/// plain text.
/// </summary>
public static class SaveSecrets
{
    public const string Marker = "\u0001AESGCM1:";
    public const string KeyName = "save-secrets";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private static readonly (string Name, Func<save_data, string> Get, Action<save_data, string> Set)[] Fields =
    [
        (nameof(save_data.m_pass), r => r.m_pass, (r, v) => r.m_pass = v),
        (nameof(save_data.m_token_usercenter), r => r.m_token_usercenter, (r, v) => r.m_token_usercenter = v),
        (nameof(save_data.m_token_sdk), r => r.m_token_sdk, (r, v) => r.m_token_sdk = v),
    ];

    /// <summary>
    /// Replaces the secrets of every record with their protected form and returns what undoes it, so that the
    /// records in memory hold plain values again once the file is written. A record listed more than once is
    /// protected once. Without a key the secrets are written empty, never in clear, and each is logged.
    /// </summary>
    public static Action Protect(List<save_data> records, Action<string> log)
    {
        var plain = new List<(save_data Record, int Field, string Value)>();
        void Undo()
        {
            foreach (var (record, field, value) in plain) Fields[field].Set(record, value);
        }
        var handled = new HashSet<save_data>(ReferenceEqualityComparer.Instance);
        byte[]? key = null;
        string? noKey = null;
        try
        {
            for (int position = 0; position < records.Count; position++)
            {
                var record = records[position];
                if (record is null || !handled.Add(record)) continue;
                for (int i = 0; i < Fields.Length; i++)
                {
                    string value = Fields[i].Get(record);
                    if (string.IsNullOrEmpty(value)) continue;
                    if (key is null && noKey is null) (key, noKey) = KeyOrWhyNot(() => ProtectedKeyStore.GetOrCreate(KeyName, KeySize));
                    plain.Add((record, i, value));
                    if (key is null) log("save(): the " + Fields[i].Name + " of record " + position + " is stored empty: " + noKey);
                    Fields[i].Set(record, key is null ? "" : Encrypt(key, Fields[i].Name, value));
                }
            }
        }
        catch
        {
            Undo();
            throw;
        }
        return Undo;
    }

    /// <summary>
    /// Restores the plain secrets of every record, once per record however often it is listed; a value that
    /// does not decrypt, or whose key cannot be had, becomes empty.
    /// </summary>
    public static void Restore(List<save_data> records, Action<string> log)
    {
        var handled = new HashSet<save_data>(ReferenceEqualityComparer.Instance);
        byte[]? key = null;
        string? noKey = null;
        for (int position = 0; position < records.Count; position++)
        {
            var record = records[position];
            if (record is null || !handled.Add(record)) continue;
            foreach (var (name, get, set) in Fields)
            {
                string value = get(record);
                if (value is null || !value.StartsWith(Marker, StringComparison.Ordinal)) continue;
                if (key is null && noKey is null) (key, noKey) = KeyOrWhyNot(() => ProtectedKeyStore.Find(KeyName, KeySize));
                try
                {
                    if (key is null) throw new CryptographicException(noKey);
                    set(record, Decrypt(key, name, value));
                }
                catch (Exception e) when (e is CryptographicException or FormatException)
                {
                    // Never the value itself: only which field of which account was lost.
                    log("load(): the protected " + name + " of record " + position + " could not be restored: " + e.Message);
                    set(record, "");
                }
            }
        }
    }

    /// <summary>The key, or why it cannot be had: a key store that is there but unreadable is no reason to fail.</summary>
    private static (byte[]? Key, string? WhyNot) KeyOrWhyNot(Func<byte[]?> get)
    {
        try
        {
            var key = get();
            return (key, key is null ? "the key is missing" : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    private static string Encrypt(byte[] key, string field, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var sealedValue = new byte[NonceSize + plain.Length + TagSize];
        var nonce = sealedValue.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, sealedValue.AsSpan(NonceSize, plain.Length), sealedValue.AsSpan(NonceSize + plain.Length), Encoding.UTF8.GetBytes(field));
        return Marker + Convert.ToBase64String(sealedValue);
    }

    private static string Decrypt(byte[] key, string field, string value)
    {
        var sealedValue = Convert.FromBase64String(value.Substring(Marker.Length));
        if (sealedValue.Length < NonceSize + TagSize) throw new CryptographicException("the protected value is too short");
        int length = sealedValue.Length - NonceSize - TagSize;
        var plain = new byte[length];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(sealedValue.AsSpan(0, NonceSize), sealedValue.AsSpan(NonceSize, length), sealedValue.AsSpan(NonceSize + length), plain, Encoding.UTF8.GetBytes(field));
        return Encoding.UTF8.GetString(plain);
    }
}
