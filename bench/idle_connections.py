#!/usr/bin/env python3
# Opens idle connections from many loopback addresses to a running server, holds them, asks /health while they
# are open and after they close:  idle_connections.py PORT CONNECTIONS ADDRESSES [FIRST_ADDRESS] [HOLD_SECONDS]
import socket, sys, time, urllib.request
port=int(sys.argv[1]); n=int(sys.argv[2]); addrs=int(sys.argv[3]); base=int(sys.argv[4]) if len(sys.argv)>4 else 0; hold=float(sys.argv[5]) if len(sys.argv)>5 else 5
socks=[]; refused=0
for i in range(n):
    k=base+(i%addrs); a=f"127.0.{1+k//250}.{2+k%250}"
    s=socket.socket(); s.setblocking(True); s.settimeout(2)
    try:
        s.bind((a,0)); s.connect(("127.0.0.1",port)); socks.append(s)
    except OSError as e:
        refused+=1; s.close()
print(f"opened {len(socks)} idle connections from {addrs} addresses, {refused} failed to connect", flush=True)
time.sleep(hold)
# which are still open: a closed one reads EOF
alive=0
for s in socks:
    s.setblocking(False)
    try:
        d=s.recv(1)
        if d: alive+=1
    except BlockingIOError:
        alive+=1
    except OSError:
        pass
print(f"still held by the server after 5 s: {alive}", flush=True)
def health():
    try:
        return urllib.request.urlopen(f"http://127.0.0.1:{port}/health",timeout=5).read().decode()
    except Exception as e:
        return f"no answer ({e})"
print("fresh client while they are open:", health(), flush=True)
for s in socks: s.close()
time.sleep(2)
print("fresh client after they close:", health(), flush=True)
