"""Reading and writing Ogg Vorbis streams at the packet level, to cut seamless loops.

Why: a lossy codec leaves a small, slowly wandering error everywhere in a file, and the error at
the last sample of a file is unrelated to the error at its first, so a loop encoded on its own
clicks faintly at the seam however exact its tones are. When the same periodic signal is encoded
for three periods, and the period is a whole number of the encoder's long-block steps, the
encoder settles: the packets of the second period are byte for byte those of the third. Cutting
one period of packets out of the middle of such a stream gives a file whose decoded end runs
into its decoded start exactly as the packets ran on in the long stream: a seam the codec itself
made, and so as smooth as any other point of the loop.

A Vorbis packet decodes to the overlap of its block with the previous one, so a stream that
starts at packet k gives out, from its second packet on, the very samples the long stream gave
out from the centre of block k. Granule positions are rewritten for the cut; no samples are
trimmed at either end.
"""
import struct

_CRC_TABLE = []
for _i in range(256):
    _r = _i << 24
    for _ in range(8):
        _r = ((_r << 1) ^ 0x04C11DB7) if _r & 0x80000000 else (_r << 1)
    _CRC_TABLE.append(_r & 0xFFFFFFFF)


def crc32(data):
    crc = 0
    for b in data:
        crc = ((crc << 8) & 0xFFFFFFFF) ^ _CRC_TABLE[((crc >> 24) ^ b) & 0xFF]
    return crc


def read_pages(data):
    pos = 0
    while pos < len(data):
        if data[pos:pos + 4] != b"OggS":
            raise ValueError(f"no Ogg page at byte {pos}")
        _, htype, gran, serial, seq, _, nseg = struct.unpack_from("<BBqIIIB", data, pos + 4)
        segs = data[pos + 27:pos + 27 + nseg]
        body = data[pos + 27 + nseg:pos + 27 + nseg + sum(segs)]
        yield htype, gran, serial, list(segs), body
        pos += 27 + nseg + sum(segs)


def read_packets(data):
    """Every packet of the (single) stream, with the page granule where it is the last to end."""
    out, cur = [], b""
    for _, gran, _, segs, body in read_pages(data):
        off, last = 0, None
        for s in segs:
            cur += body[off:off + s]
            off += s
            if s < 255:
                out.append([cur, None])
                cur = b""
                last = len(out) - 1
        if last is not None:
            out[last][1] = gran
    return out


def blocksizes(ident):
    if ident[:7] != b"\x01vorbis":
        raise ValueError("not a Vorbis identification header")
    b = ident[28]
    return 1 << (b & 0x0F), 1 << (b >> 4)


def output_ends(packets):
    """Sample position at which each audio packet's output ends, checked against the granules.

    The encoder writes two modes, mode 0 with the short block and mode 1 with the long block; the
    mode number is the bit after the packet type bit. Every page granule must agree with the sum
    of the block overlaps, or the stream is not what this reading assumes."""
    short, long_ = blocksizes(packets[0][0])
    sizes = [long_ if (p[0][0] >> 1) & 1 else short for p in packets[3:]]
    ends, total, prev = [], 0, None
    for size in sizes:
        if prev is not None:
            total += prev // 4 + size // 4
        ends.append(total)
        prev = size
    for (pkt, gran), end in zip(packets[3:], ends):
        if gran is not None and gran != end and gran != -1:
            # the last page may trim the final packet; only earlier pages must agree exactly
            if pkt is not packets[-1][0]:
                raise ValueError(f"granule {gran} where the blocks give {end}")
    return ends, sizes, long_


def _page(htype, gran, serial, seq, segs, body):
    head = struct.pack("<4sBBqIIIB", b"OggS", 0, htype, gran, serial, seq, 0, len(segs)) + bytes(segs)
    crc = crc32(head + body)
    return head[:22] + struct.pack("<I", crc) + head[26:] + body


def write_stream(headers, audio, grans, serial):
    """An Ogg stream of the three header packets and the audio packets with their granules
    (the granule of a page is that of the last packet ending on it)."""
    pages, seq = [], 0
    pages.append(_page(0x02, 0, serial, seq, _lacing(headers[0]), headers[0]))
    seq += 1
    segs = _lacing(headers[1]) + _lacing(headers[2])
    body = headers[1] + headers[2]
    # header packets may be long: spread over pages of at most 255 segments
    pages += _spread(segs, body, 0, serial, seq)
    seq += len(pages) - 1
    i = 0
    while i < len(audio):
        segs, body, gran = [], b"", -1
        while i < len(audio) and len(segs) + len(_lacing(audio[i])) <= 255 and len(body) < 4096:
            segs += _lacing(audio[i])
            body += audio[i]
            gran = grans[i]
            i += 1
        if not segs:
            raise ValueError("audio packet too large for one page")
        pages.append(_page(0x04 if i == len(audio) else 0, gran, serial, seq, segs, body))
        seq += 1
    return b"".join(pages)


def _lacing(packet):
    n = len(packet)
    return [255] * (n // 255) + [n % 255]


def _spread(segs, body, gran, serial, seq):
    out, off, cont = [], 0, False
    while segs:
        take, segs = segs[:255], segs[255:]
        size = sum(take)
        out.append(_page(0x01 if cont else 0, gran, serial, seq + len(out), take, body[off:off + size]))
        off += size
        cont = take[-1] == 255
    return out


def cut_period(long_stream, first_packet, period, serial):
    """Cuts the audio packets first_packet .. first_packet + n out of a long stream, where their
    output spans exactly `period` samples, and returns (new stream, sample position in the long
    stream's output where the new stream's output starts)."""
    packets = read_packets(long_stream)
    ends, _, _ = output_ends(packets)
    audio = [p[0] for p in packets[3:]]
    start = ends[first_packet]
    last = next((j for j in range(first_packet, len(ends)) if ends[j] - start >= period), None)
    if last is None or ends[last] - start != period:
        raise ValueError("the period does not end on a packet boundary")
    chosen = audio[first_packet:last + 1]
    grans = [ends[j] - start for j in range(first_packet, last + 1)]
    headers = [p[0] for p in packets[:3]]
    return write_stream(headers, chosen, grans, serial), start
