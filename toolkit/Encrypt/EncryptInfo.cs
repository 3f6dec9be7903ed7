namespace DQ_Tool.Encrypt;

/// <summary>The key and initialisation vector handed to one AES cipher.</summary>
public readonly record struct EncryptInfo(byte[] Key, byte[] Iv);
