/*
 * Walks an expected and an actual tree side by side and fails at the first difference. The object
 * and array overloads hand each pair of wrapped elements to the private overload, which compares
 * type tags and then recurses or compares values. The path grows by "/key" or "[index]" on the way
 * down.
 */
using System.Collections;
using Net.Entities.Data;
using Net.Util;

namespace Net.Tests;

// Compares decoded trees by type and value (key order aside), floats by their bits so NaN equals NaN.
internal static class DataAssert
{
    public static void Equal(ISFSObject expected, ISFSObject actual, string path = "")
    {
        // Sorting makes key order irrelevant, and a missing or extra key fails here, before the
        // loop looks it up.
        Assert.Equal(expected.GetKeys().Order(), actual.GetKeys().Order());
        foreach (var key in expected.GetKeys())
            Equal(expected.GetData(key), actual.GetData(key), $"{path}/{key}");
    }

    public static void Equal(ISFSArray expected, ISFSArray actual, string path = "")
    {
        Assert.Equal(expected.Size(), actual.Size());
        for (var i = 0; i < expected.Size(); i++)
            Equal(expected.GetWrappedElementAt(i), actual.GetWrappedElementAt(i), $"{path}[{i}]");
    }

    private static void Equal(SFSDataWrapper expected, SFSDataWrapper actual, string path)
    {
        // Must come before the switch, whose casts assume that the actual value has the expected
        // one's type.
        Assert.True(expected.Type == actual.Type, $"{path}: {expected.Type} expected, {actual.Type} found");
        switch (expected.Data)
        {
            case ISFSObject o: Equal(o, (ISFSObject)actual.Data!, path); break;
            case ISFSArray a: Equal(a, (ISFSArray)actual.Data!, path); break;
            case ByteArray b: Assert.Equal(b.Bytes, ((ByteArray)actual.Data!).Bytes); break;
            case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual.Data!)); break;
            case double d: Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits((double)actual.Data!)); break;
            case float[] fs: Assert.Equal(fs.Select(BitConverter.SingleToInt32Bits), ((float[])actual.Data!).Select(BitConverter.SingleToInt32Bits)); break;
            case double[] ds: Assert.Equal(ds.Select(BitConverter.DoubleToInt64Bits), ((double[])actual.Data!).Select(BitConverter.DoubleToInt64Bits)); break;
            // A string is enumerable too; leaving it to the default case, where null also lands,
            // makes a mismatch report its path.
            case IEnumerable e and not string: Assert.Equal(e.Cast<object>(), ((IEnumerable)actual.Data!).Cast<object>()); break;
            default: Assert.True(Equals(expected.Data, actual.Data), $"{path}: {expected.Data} expected, {actual.Data} found"); break;
        }
    }
}
