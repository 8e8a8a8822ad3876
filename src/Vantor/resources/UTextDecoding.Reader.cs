using System.Text;

namespace Vantor;

public static partial class UTextDecoding
{
    /// <summary>
    /// <see cref="Decode"/> as a reader over a stream: the text is decoded as it is consumed, so a large file is
    /// never held whole. Its warnings are the same and come out at <see cref="DecodingReader.Finish"/>, in the
    /// same order, since a bad byte may lie anywhere in the file.
    /// </summary>
    internal static DecodingReader Open(Stream stream, string fileName) => new(stream, fileName);

    internal sealed class DecodingReader : TextReader
    {
        const int kBytes = 8192;

        readonly Stream mStream;
        readonly string mFileName;
        readonly byte[] mBytes = new byte[kBytes];
        char[] mChars = [];
        int mCharPos;
        int mCharLen;
        Decoder? mDecoder;
        string? mMark;
        bool mEnded;
        bool mFinished;
        // the first characters, while they may still hold the end of an XML declaration
        StringBuilder? mHead = new();
        string? mDeclared;
        bool mInvalid;

        public DecodingReader(Stream stream, string fileName)
        {
            mStream = stream;
            mFileName = fileName;
        }

        /// <summary>The length of the source in bytes, when the stream knows it.</summary>
        public long? SourceLength => mStream.CanSeek ? mStream.Length : null;

        public override int Peek() => mCharPos < mCharLen || FillChars() ? mChars[mCharPos] : -1;

        public override int Read() => mCharPos < mCharLen || FillChars() ? mChars[mCharPos++] : -1;

        public override int Read(char[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));

        public override int Read(Span<char> buffer)
        {
            if (buffer.IsEmpty || (mCharPos == mCharLen && !FillChars()))
                return 0;
            int n = Math.Min(buffer.Length, mCharLen - mCharPos);
            mChars.AsSpan(mCharPos, n).CopyTo(buffer);
            mCharPos += n;
            return n;
        }

        /// <summary>Reads what is left (a text that failed part way may still hold a bad byte) and logs the warnings of <see cref="Decode"/>.</summary>
        public void Finish()
        {
            if (mFinished)
                return;
            mFinished = true;
            while (FillChars())
                mCharPos = mCharLen;
            if (mInvalid)
                ULogger.Warn("text file {0} is not valid UTF-8; its undecodable bytes were replaced", mFileName);
            if (mMark != null && mDeclared != null && !Agrees(mMark, mDeclared))
                ULogger.Warn("text file {0} has a {1} byte-order mark but declares the encoding {2}", mFileName, mMark, mDeclared);
        }

        bool FillChars()
        {
            while (!mEnded)
            {
                int got = ReadBytes(out int start);
                bool last = got == 0;
                var bytes = mBytes.AsSpan(start, got);
                mCharLen = mDecoder!.GetChars(bytes, mChars, last);
                mCharPos = 0;
                mEnded = last;
                LookForDeclaration(mChars.AsSpan(0, mCharLen), last);
                if (mCharLen > 0)
                    return true;
            }
            return false;
        }

        // the first read takes the byte-order mark and chooses the decoder, as Decode does
        int ReadBytes(out int start)
        {
            start = 0;
            if (mDecoder != null)
                return mStream.Read(mBytes, 0, kBytes);
            int got = 0;
            while (got < kBytes)
            {
                int n = mStream.Read(mBytes, got, kBytes - got);
                if (n == 0)
                    break;
                got += n;
                if (got >= 4)
                    break;
            }
            var (encoding, bom, mark) = Detect(mBytes.AsSpan(0, got));
            mMark = mark;
            // room for what one read can give, with what the decoder held back from the read before
            mChars = new char[encoding.GetMaxCharCount(kBytes) + 4];
            mDecoder = encoding.GetDecoder();
            if (encoding == kUtf8)
                mDecoder.Fallback = new FlaggingFallback(this);
            start = bom;
            return got - bom;
        }

        // Decode reads the encoding of a declaration at the head of the text, which ends at its first "?>"
        void LookForDeclaration(ReadOnlySpan<char> chars, bool last)
        {
            if (mHead == null)
                return;
            int had = mHead.Length;
            if (had < 5)
            {
                int n = Math.Min(5 - had, chars.Length);
                if (!chars[..n].SequenceEqual("<?xml".AsSpan(had, n)))
                {
                    mHead = null;
                    return;
                }
            }
            // the "?>" may straddle two reads
            if (had > 0 && mHead[had - 1] == '?' && chars.StartsWith(">"))
            {
                mHead.Append('>');
            }
            else
            {
                int end = chars.IndexOf("?>", StringComparison.Ordinal);
                mHead.Append(end >= 0 ? chars[..(end + 2)] : chars);
                if (end < 0 && !last)
                    return;
            }
            mDeclared = DeclaredEncoding(mHead.ToString());
            mHead = null;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                mStream.Dispose();
            base.Dispose(disposing);
        }

        /// <summary>The replacement character for every undecodable sequence, as the plain decoder gives, noting that it happened.</summary>
        sealed class FlaggingFallback(DecodingReader owner) : DecoderFallback
        {
            public override int MaxCharCount => 1;

            public override DecoderFallbackBuffer CreateFallbackBuffer() => new Buffer(owner);

            sealed class Buffer(DecodingReader owner) : DecoderFallbackBuffer
            {
                int mLeft;

                public override int Remaining => mLeft;

                public override bool Fallback(byte[] bytesUnknown, int index)
                {
                    owner.mInvalid = true;
                    mLeft = 1;
                    return true;
                }

                public override char GetNextChar()
                {
                    if (mLeft == 0)
                        return '\0';
                    mLeft--;
                    return '\uFFFD';
                }

                public override bool MovePrevious()
                {
                    if (mLeft != 0)
                        return false;
                    mLeft = 1;
                    return true;
                }

                public override void Reset() => mLeft = 0;
            }
        }
    }
}
